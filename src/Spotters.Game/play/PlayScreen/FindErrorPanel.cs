using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// Short-lived items shown over the pictures (crosses, "-5s", "+2"), pooled: a request takes the first free item or
/// makes one; each hides itself after its time (a kept delayed call per item, stopped at recycling).
/// </summary>
public sealed class PopupPool
{
    public const string UiGroup = "UI";

    private readonly RectTransform _parent;
    private readonly Func<RectTransform, Graphic> _make;
    private readonly float _life;
    private readonly string? _animState;
    private readonly List<(Graphic Item, DelayedCall Hide, Tween? Pop)> _items = [];

    /// <summary>Items with an animator play <paramref name="animState"/> when shown; others pop in by a short scale.</summary>
    public PopupPool(RectTransform parent, Func<RectTransform, Graphic> make, float life, string? animState = null)
    {
        _parent = parent;
        _make = make;
        _life = life;
        _animState = animState;
    }

    public int Count => _items.Count;

    public int BusyCount => _items.Count(i => i.Item.gameObject.activeSelf);

    /// <summary>Shows a free item at the local position in the panel; the caller may set its text.</summary>
    public Graphic Show(Vector2 local)
    {
        var index = _items.FindIndex(i => !i.Item.gameObject.activeSelf);
        if (index < 0)
        {
            var made = _make(_parent);
            _items.Add((made, _parent.World.Routines.Delayed(() =>
            {
                if (!made.IsDestroyed)
                    made.gameObject.SetActive(false);
            }), null));
            index = _items.Count - 1;
        }

        var item = _items[index].Item;
        item.rectTransform.anchorMin = item.rectTransform.anchorMax = new Vector2(0.5f);
        item.rectTransform.anchoredPosition = local;
        item.gameObject.SetActive(true);
        item.transform.SetAsLastSibling();
        if (_animState is not null && item.GetComponent<Animator>() is { } animator)
        {
            animator.Play(_animState);
        }
        else
        {
            // The pop is the item's own, kept and replayed: a new tween and its closures at every show were garbage.
            item.transform.localScale = new Vector3(0.6f);
            if (_items[index].Pop is { IsActive: true } pop)
                pop.Replay();
            else
                _items[index] = _items[index] with { Pop = item.transform.TweenScale(1f, 0.15f).SetTarget(item).SetAutoKill(false) };
        }

        _items[index].Hide.Start(_life);
        return item;
    }

    public void OnRecycle()
    {
        foreach (var (item, hide, _) in _items)
        {
            hide.Stop();
            item.KillTweens();
        }
    }
}

/// <summary>
/// Turns a tap on a picture outside every difference into a miss: the miss sound, the scoreboard's count, a cross
/// where the finger was lifted and, when time is taken off, the seconds next to it. It also opens the warning and
/// error dialogs the scoreboard asks for.
/// </summary>
public sealed class FindErrorPanel : Behaviour
{
    public const float FailTapLife = 1.07f;
    public const float SubtractTimeLife = 16f / 15f;

    private PopupPool? _failTapItems;
    private PopupPool? _subtractTimes;
    private bool _registerEvent;
    private readonly List<NonDrawingGraphic> _areas = [];
    private GameObject? _crossTemplate;
    private Asset? _crossHandle;

    public PopupPool? FailTaps => _failTapItems;

    public PopupPool? SubtractTimes => _subtractTimes;

    public int MissCount { get; private set; }

    public void Init(IEnumerable<NonDrawingGraphic> failTapAreas)
    {
        var panel = (RectTransform)transform;
        AssetManager.Instance.Unload(_crossHandle);
        (_crossTemplate, _crossHandle) = PlayScreenEffectTemplates.Load(PlayScreenEffectTemplates.WrongTapCrossPath);
        _failTapItems = new PopupPool(panel, MakeCross, FailTapLife, PlayScreenEffectTemplates.FailTapAnimState);
        _subtractTimes = new PopupPool(panel, MakeSubtract, SubtractTimeLife);
        foreach (var area in failTapAreas)
        {
            area.onUp = OnFailTapAreaPointerUp;
            _areas.Add(area);
        }

        if (!GameService.Instance.IsTimedChallengeLevel)
        {
            ScoreboardService.Instance.onPlayerTapWarning += OnPlayerTapWarning;
            ScoreboardService.Instance.onPlayerTapError += OnPlayerTapError;
            _registerEvent = true;
        }
    }

    public void OnRecycle()
    {
        if (_registerEvent)
        {
            ScoreboardService.Instance.onPlayerTapWarning -= OnPlayerTapWarning;
            ScoreboardService.Instance.onPlayerTapError -= OnPlayerTapError;
            _registerEvent = false;
        }

        foreach (var area in _areas)
            area.onUp = null;
        _areas.Clear();
        _failTapItems?.OnRecycle();
        _subtractTimes?.OnRecycle();
        AssetManager.Instance.Unload(_crossHandle);
        _crossHandle = null;
    }

    public void OnFailTapAreaPointerUp(PointerEventData data)
    {
        if (World.Input.TouchCount > 1)
            return;

        // A dialog, a button or a difference above the area takes the tap; a cleared picture takes no misses.
        var hits = EventSystemUtils.GetRayCastAll(data);
        if (hits.Count == 0 || hits[0].gameObject is not { } top || top.GetComponent<NonDrawingGraphic>() is not { } area || !_areas.Contains(area))
            return;
        if (GameService.Instance.PlayerCurImageComplementaryList is not { IsEmptyListA: false })
            return;

        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.FindFailAudioClip, audio.FindFailVolumeScale);
        var subtract = ScoreboardService.Instance.PlayerFailTap();
        MissCount++;
        UIRoot.For(World).Camera.ScreenPointToLocalPointInRectangle((RectTransform)transform, data.position, out var local);
        ShowFailTap(local.X, local.Y);
        if (GameService.Instance.IsTimedChallengeLevel && subtract)
            ShowSubtractTime(Spotters.Game.VrelClient.VrelConfigCache.Instance.RemoteConfig.misc_config.timed_challenge_config.fail_tap_subtract_time, local.X + 80, local.Y + 50);
        var competition = CompetitionService.Instance;
        competition.CompetitionInfoWrongClick();
        using var events = FrameProbe.Section(QovEventTracker.EventsSection);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowWrongMark).ShowWrongMark(competition.CompetitionInfo).WithRace().Send();
        TrackService.Instance.ErrorFind(competition.CompetitionInfo?.image_id ?? 0);
    }

    public void ShowFailTap(float x, float y) => _failTapItems?.Show(new Vector2(x, y));

    public void ShowSubtractTime(int seconds, float x, float y)
    {
        if (_subtractTimes?.Show(new Vector2(x, y)) is Text label)
            label.SetText($"-{seconds}s");
    }

    public void OnPlayerTapWarning(int remainWarnTime) => DialogUtil.ShowUIFindDifferenceWarningDialog(remainWarnTime);

    public void OnPlayerTapError(int payCoinContinueGame) => DialogUtil.ShowUIFindDifferenceErrorDialog(payCoinContinueGame);

    /// <summary>A cross from its template, taken from the start-up pool while it has idle copies.</summary>
    private Image MakeCross(RectTransform parent) =>
        _crossTemplate?.Spawn(parent, worldPositionStays: false).GetComponent<Image>() ?? UIFactory.Image("FailTap", parent, PlayScreenArt.Wrong);

    private static Text MakeSubtract(RectTransform parent)
    {
        var label = UIFactory.Label("SubtractTime", parent, string.Empty, 44, TextAlignment.MiddleCenter, new Color(0.9f, 0f, 0f));
        label.raycastTarget = false;
        label.rectTransform.sizeDelta = new Vector2(160, 60);
        return label;
    }
}
