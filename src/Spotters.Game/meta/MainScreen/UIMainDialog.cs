using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>
/// The main screen, for now a plain one: the game's name, the player's coins and level, and a button that plays the
/// next level. The level map, the counters' flights and the leaderboard list come with the main screen itself.
/// </summary>
public sealed class UIMainDialog : DialogBase
{
    public const string GameTitle = "Spotters";
    public const string CoinsLabelName = "CoinsLabel";
    public const string LevelLabelName = "LevelLabel";
    public const string PlayButtonName = "PlayButton";

    public Text? _coinsLabel;
    public Text? _levelLabel;
    public UIButtonPro? _playButton;
    public UILeaderBoardPanel? _uiLeaderBoardPanel;
    public NonDrawingGraphic? _fullScreenMask;

    /// <summary>False from the start of a coin flight until its last coin has landed.</summary>
    public bool _FlyCoinEnd { get; private set; } = true;

    public bool IsLeaderBoardPanelReady { get; private set; }

    public UILeaderBoardPanel? LeaderBoardPanel => _uiLeaderBoardPanel;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (_playButton is not null)
            _playButton.onClick = OnPlayButtonClicked;
        Refresh();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        if (_playButton is not null)
            _playButton.onClick = null;
    }

    public void InitLeaderBoardPanel() => IsLeaderBoardPanelReady = true;

    public void RefreshLeaderBoardPanel() => IsLeaderBoardPanelReady = true;

    /// <summary>Shows the full-screen input mask, so nothing below takes taps.</summary>
    public void DisableFullScreenRaycast() => _fullScreenMask?.gameObject.SetActive(true);

    public void EnableFullScreenRaycast() => _fullScreenMask?.gameObject.SetActive(false);

    /// <summary>Experience to the player's level; the counter takes it as the offset is cleared.</summary>
    public void PlayAddExpAnim(int exp, int passLevelId) => Refresh();

    /// <summary>Coins to the counter; on this screen they land at once.</summary>
    public void PlayAddCoinAnim(int coinNum, Vector3 fromWorldPosition)
    {
        _FlyCoinEnd = false;
        Refresh();
        _FlyCoinEnd = true;
    }

    /// <summary>One star per entry; each lands at once and reports its index.</summary>
    public void PlayFlyStarAnim(int[]? starIndexArray, int levelId, Action<int>? callback)
    {
        foreach (var index in starIndexArray ?? [])
            callback?.Invoke(index);
    }

    /// <summary>A chapter key to its road block; here it has landed at once.</summary>
    public IEnumerator PlayGetKeyAnim(int levelId, Vector3 fromWorldPosition, int keyIndex)
    {
        yield break;
    }

    public void ResetCurLevelTagActive(bool active)
    {
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Refresh();

    private void Refresh()
    {
        if (GameService.Instance.UserData is not { } user)
            return;
        var coins = user.Coins + PropOffsetService.Instance.GetPropOffset(Prop.Coins);
        _coinsLabel?.text = string.Create(CultureInfo.InvariantCulture, $"Coins: {coins}");
        _levelLabel?.text = string.Create(CultureInfo.InvariantCulture, $"Level {user.CurLevelId}   Player level {user.PlayerLevel}");
    }

    private void OnPlayButtonClicked()
    {
        if (GameService.Instance.UserData is { } user)
            GameService.Instance.StartGame(user.CurLevelId, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_QUICK_PLAY, true);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIMainDialog>(parent, DialogID.DialogID_UIMainDialog, withBackground: false);
        dialog._playOpenAnim = false;
        dialog._playCloseAnim = false;
        var content = DialogTemplate.ContentOf(dialog);
        var background = UIFactory.Image("MainBackground", content, null, new Color(0.16f, 0.42f, 0.55f));
        background.rectTransform.Stretch();
        var panel = DialogTemplate.Panel(content, new Vector2(1100, 640));
        var title = UIFactory.Label("Title", panel.rectTransform, GameTitle, 110, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 190), new Vector2(1000, 150));
        dialog._coinsLabel = UIFactory.Label(CoinsLabelName, panel.rectTransform, string.Empty, 54, TextAlignment.MiddleCenter, new Color(0.55f, 0.4f, 0.05f));
        dialog._coinsLabel.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 60), new Vector2(1000, 80));
        dialog._levelLabel = UIFactory.Label(LevelLabelName, panel.rectTransform, string.Empty, 46, TextAlignment.MiddleCenter, new Color(0.35f, 0.25f, 0.2f));
        dialog._levelLabel.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(1000, 70));
        dialog._playButton = DialogTemplate.Button(panel.rectTransform, PlayButtonName, "Play", new Vector2(380, 120));
        dialog._playButton.rectTransform.anchoredPosition = new Vector2(0, -190);
        var board = UIFactory.Element("LeaderBoardPanel", content);
        dialog._uiLeaderBoardPanel = board.gameObject.AddComponent<UILeaderBoardPanel>();
        var mask = UIFactory.Element("FullScreenMask", content).Stretch();
        dialog._fullScreenMask = mask.gameObject.AddComponent<NonDrawingGraphic>();
        mask.gameObject.SetActive(false);
        return dialog.gameObject;
    }
}
