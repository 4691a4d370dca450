using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>One competitor's panel: avatar, round score and one tick per difference of the round, a row per picture.</summary>
public sealed class LevelDifferencePanel : Behaviour
{
    public static readonly Vector2 PanelSize = new(360, 190);

    public DifferenceToggle? _differenceTogglePrefab;
    public RectTransform? _promptGuideTrans;
    public GridLayoutGroup? _gridLayoutGroup;
    public RectTransform? _differenceToggleParent;
    public RawImage? _head;
    public Text? _score;
    public Image? _panelBg;
    public Text? _playerIdTMP;
    public RectTransform? _loadingHeadTrans;
    public RectTransform? _scoreTrans;

    private readonly List<DifferenceToggle> _differenceToggles = [];
    private CharacterBase? _character;
    private bool _isRobot;
    private LevelRoundInfo? _levelRoundInfo;

    public int PlayerId { get; private set; }

    public int Score { get; private set; }

    public int Rank { get; set; }

    public RectTransform RectTransform => (RectTransform)transform;

    public CharacterBase? Character => _character;

    public IReadOnlyList<DifferenceToggle> Toggles => _differenceToggles;

    public int TickedCount => _differenceToggles.Count(t => t.IsOn);

    /// <summary>The avatar is still on its way.</summary>
    public bool IsLoadingHead => _loadingHeadTrans?.gameObject.activeSelf == true;

    /// <summary>Anchored y of the panel of rank <paramref name="rank"/> in its column.</summary>
    public static float PosY(int rank) => 101 - (196 * rank);

    /// <summary>The timed challenge's toggle sizes for a picture of <paramref name="count"/> differences.</summary>
    public static (Vector2 Background, Vector2 Tick, Vector2 Spacing) TimedChallengeSizes(int count) => count switch
    {
        <= 6 => (new Vector2(32, 33), new Vector2(38, 38), new Vector2(10, 3)),
        7 => (new Vector2(24, 25), new Vector2(30, 30), new Vector2(10, 3)),
        8 => (new Vector2(24, 25), new Vector2(30, 30), new Vector2(8, 3)),
        9 => (new Vector2(22, 23), new Vector2(28, 28), new Vector2(8, 3)),
        _ => (new Vector2(22, 23), new Vector2(28, 28), new Vector2(6, 3)),
    };

    public void Init(bool isRobot, LevelRoundInfo round, CharacterBase character)
    {
        var timed = Services.GameService.Instance.IsTimedChallengeLevel;
        _isRobot = isRobot;
        _character = character;
        _levelRoundInfo = round;
        var data = character.CharacterData;
        PlayerId = data.CharacterId;
        _scoreTrans?.gameObject.SetActive(!timed);
        if (_playerIdTMP is not null)
        {
            _playerIdTMP.text = PlayerId.ToString(CultureInfo.InvariantCulture);
            _playerIdTMP.gameObject.SetActive(false);
        }

        DialogUtil.RefreshHead(_head, data.CharacterHead, data.CharacterId, data.SnsId, out var loadingHead);
        _loadingHeadTrans?.gameObject.SetActive(loadingHead);
        HidePromptGuideTrans();

        var columns = round.LevelRoundImageInfos.Count > 0 ? round.LevelRoundImageInfos[0].DifferencePointNum : 0;
        var sizes = TimedChallengeSizes(columns);
        if (_gridLayoutGroup is not null)
        {
            _gridLayoutGroup.constraint = GridConstraint.FixedColumnCount;
            _gridLayoutGroup.constraintCount = Math.Max(1, columns);
            if (timed)
            {
                _gridLayoutGroup.cellSize = sizes.Background;
                _gridLayoutGroup.spacing = sizes.Spacing;
            }
        }

        Score = 0;
        var config = Services.UIConfigService.Instance;
        if (_score is not null)
        {
            _score.text = "0";
            _score.color = isRobot ? config.ColorSetting.OtherPlayerScoreColor : config.ColorSetting.SelfPlayerScoreColor;
        }

        var art = config.CommonSpriteSetting;
        var (bg, tick) = timed ? (art.TimeChallengeDifferenceToggleBg, art.TimeChallengeDifferenceToggle)
            : isRobot ? (art.OtherDifferenceToggleBg, art.OtherDifferenceToggle) : (art.SelfDifferenceToggleBg, art.SelfDifferenceToggle);
        var (bgSprite, tickSprite) = (PlayScreenArt.FromSetting(bg), PlayScreenArt.FromSetting(tick));
        if (_panelBg is not null)
            _panelBg.sprite = PlayScreenArt.FromSetting(isRobot ? art.OtherPlayerDifferencePanelBg : art.SelfPlayerDifferencePanelBg, PlayScreenArt.PanelBorder);

        var count = round.LevelRoundDifferencePointAmount;
        for (var i = 0; i < _differenceToggles.Count; i++)
        {
            _differenceToggles[i].Clear();
            _differenceToggles[i].gameObject.SetActive(i < count);
        }

        while (_differenceToggles.Count < count && _differenceTogglePrefab is not null && _differenceToggleParent is not null)
        {
            var toggle = Objects.Instantiate(_differenceTogglePrefab.gameObject, _differenceToggleParent, worldPositionStays: false).GetComponent<DifferenceToggle>()!;
            toggle.gameObject.SetActive(true);
            toggle.Clear();
            _differenceToggles.Add(toggle);
        }

        foreach (var toggle in _differenceToggles)
        {
            toggle.SetToggleSprite(bgSprite, tickSprite);
            if (timed)
                toggle.ResetToggleSize(sizes.Background, sizes.Tick);
        }

        FitRows(count, Math.Max(1, columns));
        KeepMoves();
        if (_score is not null)
        {
            // Both of the label's buffers now: its first two scores would otherwise make one each.
            _score.Reserve(16);
            KeepPunch(_score);
        }
    }

    /// <summary>The toggles' scale: 1 while the rows fit their place under the avatar, smaller when more rows come.</summary>
    public float RowsScale => _differenceToggleParent?.localScale.X ?? 1f;

    // A round of many differences has more rows than the panel has room for: the grid shrinks, as a whole, to fit.
    private void FitRows(int count, int columns)
    {
        if (_differenceToggleParent is not { } parent || _gridLayoutGroup is not { } grid)
            return;
        var rows = Math.Max(1, (count + columns - 1) / columns);
        var shown = Math.Min(columns, Math.Max(1, count));
        var width = (shown * grid.cellSize.X) + ((shown - 1) * grid.spacing.X);
        var height = (rows * grid.cellSize.Y) + ((rows - 1) * grid.spacing.Y);
        var scale = MathF.Min(1f, MathF.Min(ToggleBox.X / width, ToggleBox.Y / height));
        parent.localScale = new Vector3(scale, scale, 1);
        parent.sizeDelta = ToggleBox / scale;
    }

    /// <summary>Fills the rows when the round's first picture shows: toggle k takes the k-th difference over the round's pictures.</summary>
    public void DelayInitPanelData()
    {
        if (_levelRoundInfo is not { } round)
            return;
        var k = 0;
        foreach (var slot in round.LevelRoundImageInfos)
        {
            foreach (var id in DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false))
            {
                if (k >= _differenceToggles.Count)
                    return;
                _differenceToggles[k].InitDifferenceToggle(slot.ImageId, id);
                _differenceToggles[k].gameObject.SetActive(true);
                k++;
            }
        }
    }

    public void OnFindDifference(int imageId, int differenceId)
    {
        foreach (var toggle in _differenceToggles)
        {
            if (toggle.ImageId == imageId && toggle.DifferencePointId == differenceId)
                toggle.SetDifferenceToggle(true);
        }
    }

    public void OnFindDifference(RobotBase robot, int imageId, int differenceId)
    {
        if (ReferenceEquals(robot, _character))
            OnFindDifference(imageId, differenceId);
    }

    public void RefreshScore(int playerId, int score, bool playAnim)
    {
        if (playerId != PlayerId)
            return;
        Score = score;
        if (_score is null)
            return;
        _score.SetText($"{score}");
        if (playAnim)
            PunchScore(_score);
    }

    private Sequence? _scorePunch;

    private void PunchScore(Text score)
    {
        KeepPunch(score);
        _scorePunch!.Restart();
    }

    // One kept sequence played again at each find: a new one (two tweens, their closures and the sequence) made
    // about a kilobyte of garbage per find. Built with the panel, paused, so even the first find makes none; it
    // stays with the runner, finished, until the score goes.
    private void KeepPunch(Text score)
    {
        if (_scorePunch is { IsActive: true })
            return;
        score.KillTweens();
        _scorePunch = Tweens.Sequence().Append(score.transform.TweenScale(1.2f, 0.3f)).Append(score.transform.TweenScale(1f, 0.3f))
            .SetTarget(score).SetAutoKill(false);
        _scorePunch.Pause();
    }

    private Sequence? _rise;
    private Tweener<float>? _riseMove;
    private Tweener<float>? _fall;
    private Action? _moveEnded;
    private LevelDifferencePanelAnim? _move;

    // The moves are kept, one rise and one fall a panel, and replayed from where the panel is: new tweens, their
    // closures and callbacks made about 2 KB of garbage at every rank change. Built with the panel, so even a
    // panel's first move of the level makes none.
    private void KeepMoves()
    {
        if (_rise is { IsActive: true } && _fall is { IsActive: true })
            return;
        _rise?.Kill();
        _fall?.Kill();
        var rect = RectTransform;
        _moveEnded ??= () =>
        {
            if (_move is not null)
                _move.AnimFinished = true;
        };
        _riseMove = rect.TweenAnchorPosY(rect.anchoredPosition.Y, LevelDifferencePanelAnim.MoveSeconds);
        _rise = Tweens.Sequence()
            .Append(transform.TweenScale(1.1f, 0.52f))
            .Append(transform.TweenScale(1f, 0.24f))
            .Insert(0f, _riseMove);
        _fall = rect.TweenAnchorPosY(rect.anchoredPosition.Y, LevelDifferencePanelAnim.MoveSeconds);
        foreach (var move in (ReadOnlySpan<Tween>)[_rise, _fall])
        {
            move.Pause();
            move.SetDelay(LevelDifferencePanelAnim.Delay).SetEase(Ease.InOutCubic).SetTarget(this).SetAutoKill(false).OnComplete(_moveEnded);
        }
    }

    internal void PlayMove(LevelDifferencePanelAnim anim)
    {
        // Other tweens on the panel stop as before; the kept moves are the panel's own and only paused.
        RectTransform.KillTweens();
        KeepMoves();
        _move = anim;
        _rise!.Pause();
        _fall!.Pause();
        if (anim.RankUp)
        {
            _riseMove!.ChangeEndValue(anim.EndMoveY);
            _rise.Replay();
        }
        else
        {
            // A rise cut short by this move must not leave the panel swollen.
            transform.localScale = Vector3.One;
            _fall.ChangeEndValue(anim.EndMoveY).Replay();
        }
    }

    internal void Forget(LevelDifferencePanelAnim anim)
    {
        if (ReferenceEquals(_move, anim))
            _move = null;
    }

    /// <summary>A downloaded avatar for the competitor of that social id.</summary>
    public void RefreshHead(int userId, string snsId, ITexture texture)
    {
        if (_character is null || !string.Equals(_character.CharacterData.SnsId, snsId, StringComparison.Ordinal))
            return;
        if (_head is not null)
            _head.texture = texture;
        _loadingHeadTrans?.gameObject.SetActive(false);
    }

    public void ShowPromptGuideTrans() => _promptGuideTrans?.gameObject.SetActive(true);

    public void HidePromptGuideTrans() => _promptGuideTrans?.gameObject.SetActive(false);

    /// <summary>A panel: background, round avatar with its loading mark, the score and the grid of toggles.</summary>
    public static LevelDifferencePanel Create(RectTransform parent)
    {
        var bg = UIFactory.Image("LevelDifferencePanel", parent, PlayScreenArt.OtherPanel);
        bg.type = Spotters.Engine.UI.ImageType.Sliced;
        bg.raycastTarget = false;
        bg.rectTransform.anchorMin = bg.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        bg.rectTransform.sizeDelta = PanelSize;
        var panel = bg.rectTransform.Add<LevelDifferencePanel>();
        panel._panelBg = bg;
        // Avatar at the top left, score at the top right, the toggles' rows below both (places are corners).
        var frame = UIFactory.Image("HeadFrame", bg.rectTransform, PlayScreenArt.AvatarFrame);
        frame.rectTransform.Place(new Vector2(0f, 1f), new Vector2(16, -8), new Vector2(80, 80));
        panel._head = UIFactory.RawImage("Head", frame.rectTransform, null);
        panel._head.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
        var loading = UIFactory.Image("LoadingHead", frame.rectTransform, PlayScreenArt.AvatarLoading);
        loading.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(52, 52));
        panel._loadingHeadTrans = loading.rectTransform;
        panel._scoreTrans = UIFactory.Element("ScoreTrans", bg.rectTransform);
        panel._scoreTrans.Place(new Vector2(1f, 1f), new Vector2(-16, -14), new Vector2(200, 68));
        var star = UIFactory.Image("ScoreIcon", panel._scoreTrans, PlayScreenArt.StarFull);
        star.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(50, 50));
        panel._score = UIFactory.Label("Score", panel._scoreTrans, "0", 48, TextAlignment.MiddleRight, Color.White);
        panel._score.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(130, 64));

        // The settings' score colours sit on panels of nearly the same colour; a dark outline keeps them legible.
        panel._score.material = new Material(ShaderKind.TextOutline, "panel_score");
        panel._score.material.SetColor("_OutlineColor", new Color(0.3f, 0.18f, 0.1f));
        panel._score.material.SetFloat("_OutlineWidth", 0.35f);
        panel._playerIdTMP = UIFactory.Label("PlayerId", bg.rectTransform, string.Empty, 20, TextAlignment.MiddleLeft, Color.White);
        panel._playerIdTMP.gameObject.SetActive(false);
        panel._promptGuideTrans = UIFactory.Image("PromptGuide", bg.rectTransform, PlayScreenArt.Arrow).rectTransform;
        panel._promptGuideTrans.Place(new Vector2(1f, 0.5f), new Vector2(74, 0), new Vector2(70, 58));
        panel._promptGuideTrans.gameObject.SetActive(false);

        panel._differenceToggleParent = UIFactory.Element("Toggles", bg.rectTransform);
        panel._differenceToggleParent.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), ToggleBox);
        panel._gridLayoutGroup = panel._differenceToggleParent.Add<GridLayoutGroup>();
        panel._gridLayoutGroup.cellSize = ToggleCell;
        panel._gridLayoutGroup.spacing = new Vector2(4, 4);
        panel._gridLayoutGroup.childAlignment = TextAlignment.MiddleCenter;
        panel._differenceTogglePrefab = DifferenceToggle.Create(bg.rectTransform, ToggleCell);
        panel._differenceTogglePrefab.gameObject.name = "DifferenceToggleTemplate";
        panel._differenceTogglePrefab.gameObject.SetActive(false);

        var graphics = new List<Graphic>();
        bg.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var graphic in graphics)
            graphic.raycastTarget = false;
        return panel;
    }

    private static readonly Vector2 ToggleCell = new(28, 28);

    // The toggles' place: the panel's width less its border, from the bottom edge up to the avatar.
    private static readonly Vector2 ToggleBox = new(336, 92);
}

/// <summary>One panel's move to its new rank; the risen panel also swells on the way. Kept and filled again by the play screen.</summary>
public sealed class LevelDifferencePanelAnim
{
    public const float Delay = 0.5f;
    public const float MoveSeconds = 0.76f;

    private LevelDifferencePanel? _levelDifferencePanel;
    private float _endMoveY;
    private bool _rankUp;

    public LevelDifferencePanelAnim(LevelDifferencePanel levelDifferencePanel, float endMoveY, bool rankUp) => Set(levelDifferencePanel, endMoveY, rankUp);

    public LevelDifferencePanel Panel => _levelDifferencePanel!;

    public float EndMoveY => _endMoveY;

    public bool RankUp => _rankUp;

    public bool AnimFinished { get; internal set; }

    /// <summary>Takes another move; a panel still to finish this one's earlier move no longer reports to it.</summary>
    public LevelDifferencePanelAnim Set(LevelDifferencePanel levelDifferencePanel, float endMoveY, bool rankUp)
    {
        _levelDifferencePanel?.Forget(this);
        _levelDifferencePanel = levelDifferencePanel;
        _endMoveY = endMoveY;
        _rankUp = rankUp;
        AnimFinished = false;
        return this;
    }

    public void Play() => _levelDifferencePanel?.PlayMove(this);
}

/// <summary>One group of panel moves played together: the risen panel and the ones it passed.</summary>
public sealed class LevelDifferencePanelAnims
{
    public List<LevelDifferencePanelAnim> Anims { get; } = [];

    public bool SelfPlayerScoreRankUp { get; set; }

    public bool AnimFinished
    {
        get
        {
            foreach (var anim in Anims)
            {
                if (!anim.AnimFinished)
                    return false;
            }

            return true;
        }
    }

    public void Play()
    {
        foreach (var anim in Anims)
            anim.Play();
    }
}

/// <summary>The stars the player has won in this level so far.</summary>
public sealed class LevelStarPanel : Behaviour
{
    public Image[] _stars = [];

    public int Shown => _stars.Count(s => s.sprite == PlayScreenArt.StarFull);

    /// <summary>World position of star <paramref name="index"/>; zero when there is none.</summary>
    public Vector3 GetStarWorldPos(int index) => index >= 0 && index < _stars.Length ? _stars[index].transform.position : Vector3.Zero;

    public void ResetStar(int starNum)
    {
        if (starNum > _stars.Length)
            return;
        for (var i = 0; i < _stars.Length; i++)
            _stars[i].sprite = i < starNum ? PlayScreenArt.StarFull : PlayScreenArt.StarEmpty;
    }

    public static LevelStarPanel Create(RectTransform parent)
    {
        var rt = UIFactory.Element("Stars", parent);
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(240, 70));
        var panel = rt.Add<LevelStarPanel>();
        panel._stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var star = UIFactory.Image("Star" + i.ToString(CultureInfo.InvariantCulture), rt, PlayScreenArt.StarEmpty);
            star.raycastTarget = false;
            star.rectTransform.Place(new Vector2(0.5f), new Vector2((i - 1) * 76, 0), new Vector2(66, 66));
            panel._stars[i] = star;
        }

        return panel;
    }
}
