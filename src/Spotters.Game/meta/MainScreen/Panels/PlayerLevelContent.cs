using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Meta.MainScreen.Panels;

/// <summary>
/// The player's level and experience bar. The bar adds the pending experience offset (so it holds the old value
/// while experience is still flying); the text shows the recorded experience at once.
/// </summary>
public sealed class PlayerLevelContent : Behaviour
{
    public const string PanelName = "PlayerLevelContent";
    public const string LevelTextName = "PlayerLevelText";
    public const string ExpTextName = "PlayerExpText";

    public Text? _levelText;
    public ProgressBar? _expProgress;
    public Text? _expProgressText;
    public Transform? _levelIconTransform;

    private UserData? _subscribed;

    public Transform? LevelIconTransform => _levelIconTransform;

    public void Init()
    {
        RefreshProgress(false);
        Unsubscribe();
        if (GameService.Instance.UserData is not { } user)
            return;
        _subscribed = user;
        user.OnPlayerExpChanged += OnPlayerExpChanged;
        user.OnPlayerLevelChanged += OnPlayerLevelChanged;
    }

    public void OnRecycle() => Unsubscribe();

    public void RefreshContent() => RefreshProgress(false);

    public void OnCurrencyOffsetChanged(Prop currencyType, bool isClear) => RefreshProgress(false);

    public void RefreshProgress(bool anim)
    {
        if (GameService.Instance.UserData is not { } user)
            return;
        var need = DataManager.Instance.GetUserLevelInfo(user.PlayerLevel)?.LevelUpExp ?? 0;
        var shown = user.PlayerExp + PropOffsetService.Instance.GetPropOffset(Prop.Exp);
        _levelText?.text = user.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        _expProgress?.SetProgress(Progress(shown, need), anim);
        _expProgressText?.text = string.Create(CultureInfo.InvariantCulture, $"{user.PlayerExp}/{need}");
    }

    /// <summary>The bar's fill; a level that needs nothing to leave (the top level, or a broken row) shows full
    /// rather than dividing by zero.</summary>
    public static float Progress(int exp, int levelUpExp) =>
        levelUpExp <= 0 ? 1f : Math.Clamp(exp / (float)levelUpExp, 0f, 1f);

    /// <summary>The icon pulses as the flying experience arrives.</summary>
    public void PlayAddExpAnim()
    {
        if (_levelIconTransform is not null)
            PlayIconPulse(_levelIconTransform);
    }

    /// <summary>After 1.2 s the icon grows to 1.2 in 0.2 s, holds 0.6 s and shrinks back in 0.2 s.</summary>
    internal static Sequence PlayIconPulse(Transform icon)
    {
        Tweens.Kill(icon);
        icon.localScale = Vector3.One;
        return Tweens.Sequence()
            .AppendInterval(1.2f)
            .Append(icon.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.2f))
            .AppendInterval(0.6f)
            .Append(icon.TweenScale(Vector3.One, 0.2f))
            .SetEase(Ease.InOutCubic)
            .SetTarget(icon);
    }

    private void OnPlayerExpChanged(int exp) => RefreshProgress(false);

    private void OnPlayerLevelChanged(int level)
    {
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } user)
            return;
        user.OnPlayerExpChanged -= OnPlayerExpChanged;
        user.OnPlayerLevelChanged -= OnPlayerLevelChanged;
        _subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    public static readonly Color LevelTextOutline = new(0.08f, 0.14f, 0.38f);

    /// <summary>The level badge with its number, and the bar with its text beside it.</summary>
    public static PlayerLevelContent Build(RectTransform parent)
    {
        var rt = UIFactory.Element(PanelName, parent);
        rt.sizeDelta = new Vector2(470, 100);
        var content = rt.Add<PlayerLevelContent>();
        var track = UIFactory.Panel("ExpTrack", rt, MainScreenArt.Load("Panels/progress_bar_bg.png", MainScreenArt.BarBackBorder), new Vector2(360, 44));
        track.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(380, 44));
        track.raycastTarget = false;
        var fill = UIFactory.Panel("ExpFill", track.rectTransform, MainScreenArt.Load("Panels/progress_bar_fill_green.png", MainScreenArt.BarFillBorder), new Vector2(370, 34));
        fill.rectTransform.anchorMin = fill.rectTransform.anchorMax = new Vector2(0, 0.5f);
        fill.rectTransform.pivot = new Vector2(0, 0.5f);
        fill.rectTransform.anchoredPosition = new Vector2(5, 0);
        fill.raycastTarget = false;
        var bar = track.rectTransform.Add<ProgressBar>();
        bar.progressBar = fill;
        content._expProgress = bar;
        content._expProgressText = UIFactory.Label(ExpTextName, track.rectTransform, string.Empty, 28, TextAlignment.MiddleCenter, Color.White);
        content._expProgressText.rectTransform.Stretch();
        content._expProgressText.raycastTarget = false;

        var icon = UIFactory.Image("LevelIcon", rt, MainScreenArt.Load("Icons/icon_level.png"));
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(96, 96));
        icon.rectTransform.pivot = new Vector2(0.5f);
        icon.raycastTarget = false;
        content._levelIconTransform = icon.rectTransform;
        content._levelText = UIFactory.Label(LevelTextName, icon.rectTransform, string.Empty, 40, TextAlignment.MiddleCenter, Color.White);
        content._levelText.rectTransform.Stretch();
        content._levelText.raycastTarget = false;

        // The number sits on the badge's yellow star: a dark outline keeps white legible on it.
        content._levelText.material = new Material(ShaderKind.TextOutline, "player_level");
        content._levelText.material.SetColor("_OutlineColor", LevelTextOutline);
        content._levelText.material.SetFloat("_OutlineWidth", 0.4f);
        return content;
    }
}
