/*
 * Runs the bracket in one of two ways that end in the same countdown. Init fills the seats and
 * counts their reports in PlayerItemLoadFinished, and the last report starts the countdown;
 * InitAdvance fills them at once, and PlayWinPlayerItemAnim moves the winners before it counts
 * down. _advanceInit remembers which way was taken and decides whether the end opens the play
 * screen or begins the next round. Timed steps are started through Run, which puts them in one
 * routine group so that the close button can stop them together. Winners are matched to seats by
 * their character object, so seats have to be filled before a winner is placed.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.ChampionshipLoading;

/// <summary>
/// The championship bracket. Before the level the eight seats fill one by one and a 3-2-1 countdown opens play;
/// between rounds the winners of the finished round move along the lines to their next places and a countdown
/// starts the next round. Its close button, shown only before the level, abandons the level.
/// </summary>
public sealed class UIChampionshipLevelLoadingDialog : DialogBase, IChampionshipAdvance
{
    public const string CHAMPIONSHIP_LOADING_GROUP_ID = "championship_level_loading";
    public const string CloseAnimState = "Close";
    public const string WinLineNameFormat = "WinLine_{0}_{1}";
    /// <summary>
    /// Parsed once and shared with the template that names the lines; both sides must use it for
    /// the lookup to work.
    /// </summary>
    public static readonly CompositeFormat WinLineName = CompositeFormat.Parse(WinLineNameFormat);
    public const int OpeningGroupNum = 4;
    public const int SeatNum = 8;
    public const float MinLoadTime = 1f;
    public const float MaxLoadTime = 3.5f;
    public const float MagnifyingDelay = 0.14f;
    public const float WinAnimDelay = 0.4f;
    public const float WinnerInterval = 0.2f;
    public const float PopInTime = 0.06666667f;
    public const float PopInScale = 1.1f;
    public const float PopOutTime = 0.13333334f;
    public const float LastDigitHold = 0.5f;
    public const float CloseAnimTime = 0.27f;

    public UIButtonPro? _closeButton;
    public Image? _countTimeImage;
    public RectTransform? _loadingTrans;
    public ChampionshipPlayerItem[] _championshipPlayerItems = [];
    public ChampionshipEmptyPlayerItem[] _championshipEmpty = [];
    public RectTransform[] _emptyPlayerItems = [];
    public WinLine[] _winLines = [];
    public RectTransform? _emptyPlayerItemRoot;
    public RectTransform? _winLinesRoot;
    public RectTransform? _playerItemMovePathRoot;
    public Image[] _stars = [];
    public RectTransform? _magnifyingTrans;
    public Animator? _animator;
    public float _winLineAnimSpeed = 100f;
#pragma warning disable CS0414 // an editor value the screen keeps but never moves its seats by
    public float _playerItemMoveSpeed = 100f;
#pragma warning restore CS0414

    private readonly List<Routine> _routines = [];
    private readonly List<ChampionshipPlayerItem> _winnerCopies = [];
    private int _enterLevelId;
    private int _levelRoundIndex;
    /// <summary>
    /// Seats that have not reported yet. The countdown starts when it reaches exactly 0.
    /// </summary>
    private int _waitLoadPlayerNum;
    private int _waitShowWinPlayerItem;
    private int _countTime = 3;
    /// <summary>
    /// Set only by InitAdvance. When the countdown ends it selects the next round instead of
    /// entering play.
    /// </summary>
    private bool _advanceInit;
    private string _from = string.Empty;
    /// <summary>
    /// Set by the close button. It makes a second tap do nothing and stops late seat reports from
    /// starting a countdown.
    /// </summary>
    private bool _dialogClosed;
    private Tween? _magnifyingTweener;

    public int EnterLevelId => _enterLevelId;

    public int LevelRoundIndex => _levelRoundIndex;

    public int WaitLoadPlayerNum => _waitLoadPlayerNum;

    public int WaitShowWinPlayerItem => _waitShowWinPlayerItem;

    /// <summary>The countdown's value: 3 until it starts, then 2, 1 and 0.</summary>
    public int CountTime => _countTime;

    public bool AdvanceInit => _advanceInit;

    public bool DialogClosed => _dialogClosed;

    public bool Magnifying => _magnifyingTweener is { IsActive: true };

    /// <summary>The winners' copies placed on the later rounds' places, in the order they appeared.</summary>
    public IReadOnlyList<ChampionshipPlayerItem> WinnerCopies => _winnerCopies;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Only the path before a level starts from the dialog's data; with any other data nothing
        // starts here, and InitAdvance is called separately.
        if (userData is ChampionshipLevelLoadingViewModel model)
            Init(model.LevelId, model.LevelRoundIndex, model.From);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Covers the delayed close too, which runs outside the shared group and would be missed by
        // stopping the group alone.
        foreach (var routine in _routines)
            routine.Stop();
        _routines.Clear();
        _magnifyingTweener?.Kill();
        _magnifyingTweener = null;
        if (_closeButton is not null)
            _closeButton.onClick = null;
    }

    /// <summary>Before the level: the seats fill, then the countdown opens the play screen.</summary>
    public void Init(int levelId, int levelRoundIndex, string from = "")
    {
        _enterLevelId = levelId;
        _levelRoundIndex = levelRoundIndex;
        _from = from ?? string.Empty;
        if (_closeButton is not null)
        {
            _closeButton.gameObject.SetActive(true);
            _closeButton.onClick = OnCloseButtonClicked;
        }

        _countTimeImage?.gameObject.SetActive(false);
        HideLines();
        InitPlayers(true, PlayerItemLoadFinished);
        foreach (var empty in _championshipEmpty)
        {
            empty.ResetLoadIconActive(false);
            empty.ResetWenHaoActive(true);
        }

        ResetStar(ScoreboardService.Instance.PlayerStarNum);
        Run(DelayPlayMagnifyingAnim());
        QovEventTrackHelper.Get(QovEventNameConstant.ShowSimulatedPlayer).ShowSimulatedPlayer(_from, CompetitionService.Instance.CompetitionInfo).Send();
    }

    /// <summary>Between rounds, with the index of the round about to start: the winners move on, then the countdown.</summary>
    public void InitAdvance(int levelId, int levelRoundIndex)
    {
        _advanceInit = true;
        _enterLevelId = levelId;
        _levelRoundIndex = levelRoundIndex;
        // How many winners arrive with an animation: four from the opening groups before round 1,
        // two from the semi-finals before round 2. In the second case the four earlier winners are
        // also placed, but without movement.
        _waitShowWinPlayerItem = levelRoundIndex switch
        {
            1 => 4,
            2 => 2,
            _ => 0,
        };
        _closeButton?.gameObject.SetActive(false);
        _loadingTrans?.gameObject.SetActive(false);
        _countTimeImage?.gameObject.SetActive(false);
        HideLines();
        ResetStar(ScoreboardService.Instance.PlayerStarNum);
        // No search time and no callback: the seats show their characters straight away and do not
        // start a countdown, which is left to PlayWinPlayerItemAnim.
        InitPlayers(false, null);
        Run(DelayPlayMagnifyingAnim());
        Run(PlayWinPlayerItemAnim());
    }

    public void OnCloseButtonClicked()
    {
        if (_dialogClosed)
            return;
        _dialogClosed = true;
        // Stopped before the entry is cancelled, so a countdown already running cannot go on to
        // open the play screen.
        World.Routines.StopGroup(CHAMPIONSHIP_LOADING_GROUP_ID);
        _routines.Clear();
        GameService.Instance.CancelEnterGame(_from);
        _animator?.PlayAnimationState(CloseAnimState);
        // Run outside the group that was just stopped, but still listed, so that recycling can
        // stop it.
        _routines.Add(World.Routines.Run(DelayClose()));
    }

    public void PlayerItemLoadFinished()
    {
        if (_dialogClosed)
            return;
        _waitLoadPlayerNum--;
        // With eight seats the first seven reports end here at 7 down to 1 and the eighth goes on.
        // Testing for exactly 0 means a surplus report, which takes it below, does not start a
        // second countdown.
        if (_waitLoadPlayerNum != 0)
            return;
        // From here the level can no longer be abandoned.
        _closeButton?.gameObject.SetActive(false);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowLevelPlayingMethod).ShowLevelPlayingMethod(_from, CompetitionService.Instance.CompetitionInfo).Send();
        // The digit is set before the image is shown, so an old one does not flash up.
        SetCountTime(_countTime);
        _countTimeImage?.gameObject.SetActive(true);
        _loadingTrans?.gameObject.SetActive(false);
        Run(CountDownEnterGame());
    }

    /// <summary>Seats the opening groups' characters in order, pretending to search when <paramref name="simulateLoad"/>.</summary>
    public void InitPlayers(bool simulateLoad, Action? playerItemLoadFinished)
    {
        var groups = CompetitionService.Instance.CurLevelCompetitionGroups;
        // The bracket needs the four opening groups. With fewer, no seat is filled and no callback
        // is passed on.
        if (groups.Count < OpeningGroupNum)
            return;
        var seats = 0;
        for (var g = 0; g < OpeningGroupNum; g++)
            seats += groups[g].Characters.Count;
        if (seats > _championshipPlayerItems.Length)
            Log.Error($"[UIChampionshipLevelLoadingDialog] {seats} players but {_championshipPlayerItems.Length} seats; the rest are not shown");

        // Counted before any seat reports, since the player's own seat reports at once.
        _waitLoadPlayerNum = Math.Min(seats, _championshipPlayerItems.Length);
        var slot = 0;
        for (var g = 0; g < OpeningGroupNum; g++)
        {
            foreach (var character in groups[g].Characters)
            {
                if (slot >= _championshipPlayerItems.Length)
                    return;
                // The slot runs on across the groups, so with two characters each, group g takes
                // seats 2g and 2g + 1. The opening lines in the template rely on this pairing.
                _championshipPlayerItems[slot++].InitPlayerItem(character, simulateLoad ? MinLoadTime : 0, simulateLoad ? MaxLoadTime : 0, string.Empty, playerItemLoadFinished);
            }
        }
    }

    public void ResetStar(int starNum)
    {
        // With 2 stars, indexes 0 and 1 are lit and 2 is off. A number above the array's length
        // lights them all.
        for (var i = 0; i < _stars.Length; i++)
            _stars[i].gameObject.SetActive(i < starNum);
    }

    /// <summary>Shows 3, 2 or 1 on the countdown image; any other value keeps the digit showing.</summary>
    public void SetCountTime(int time)
    {
        if (_countTimeImage is null)
            return;
        var sprites = UIConfigService.Instance.CommonSpriteSetting;
        var digit = time switch
        {
            3 => sprites.Three144,
            2 => sprites.Two144,
            1 => sprites.one144,
            _ => null,
        };
        if (digit is not null)
            _countTimeImage.sprite = DialogArt.Load(digit.Path);
        _countTimeImage.SetNativeSize();
    }

    /// <summary>True when the round has the groups a bracket of eight has by then (4, 6, then 7).</summary>
    public static bool CheckCompetitionGroupNum(int roundIndex, int groupNum) => (roundIndex, groupNum) is (0, 4) or (1, 6) or (2, 7);

    public IEnumerator DelayPlayMagnifyingAnim()
    {
        yield return new WaitForSeconds(MagnifyingDelay);
        if (_magnifyingTrans is null)
            yield break;
        // Kept so that recycling can stop the movement.
        _magnifyingTweener = MatchCards.CircleMagnifier(_magnifyingTrans, _magnifyingTrans.position);
    }

    /// <summary>
    /// Moves the winners of the finished round one after another, each waiting for its line to be
    /// drawn, then goes into the countdown. For a round index other than 1 or 2 nobody moves and
    /// the countdown follows directly.
    /// </summary>
    public IEnumerator PlayWinPlayerItemAnim()
    {
        yield return new WaitForSeconds(WinAnimDelay);
        var groups = CompetitionService.Instance.CurLevelCompetitionGroups;
        if (_levelRoundIndex == 1)
        {
            // Indexes 0 to 3 are the semi-final places now being decided; 4 and 5, the final
            // places, keep their question marks for one more round.
            SetEmptyLoading(0, 4, true);
            SetEmptyLoading(4, 6, false);
            for (var g = 0; g < OpeningGroupNum && g < groups.Count; g++)
            {
                var winner = groups[g].GetMaxScoreCharacter();
                // Opening lines are named by seat number, so the winner's CharacterIndex has to be
                // that number: index 3 in group 1 needs WinLine_1_3. Without a winner the place is
                // -1, which matches no line, so the miss is logged and the wait is 0 s.
                yield return new WaitForSeconds(PlayLine(g, winner?.CharacterData.CharacterIndex ?? -1));
                PlaceWinner(winner, g, popIn: true);
                yield return new WaitForSeconds(WinnerInterval);
            }
        }
        else if (_levelRoundIndex == 2)
        {
            for (var g = 0; g < OpeningGroupNum && g < groups.Count; g++)
            {
                var winner = groups[g].GetMaxScoreCharacter();
                // The opening results are shown complete at once, so that only the semi-finals are
                // animated this time.
                FindLine(g, winner?.CharacterData.CharacterIndex ?? -1)?.ShowFullLine();
                PlaceWinner(winner, g, popIn: false);
            }

            SetEmptyLoading(4, 6, true);
            for (var i = 0; i < 2 && OpeningGroupNum + i < groups.Count; i++)
            {
                // Semi-final lines are named by place within the group, so the winner's position
                // is used here and not the CharacterIndex: the second character of group 4 needs
                // WinLine_4_1.
                var winner = groups[OpeningGroupNum + i].GetMaxScoreCharacter(out var position);
                yield return new WaitForSeconds(PlayLine(OpeningGroupNum + i, position));
                PlaceWinner(winner, OpeningGroupNum + i, popIn: true);
                yield return new WaitForSeconds(WinnerInterval);
            }
        }

        SetCountTime(_countTime);
        _countTimeImage?.gameObject.SetActive(true);
        // Yielded instead of started with Run, so the countdown belongs to this routine and stops
        // with it.
        yield return CountDownEnterGame();
    }

    /// <summary>
    /// Digits 3, 2 and 1 stand for a second each. At 0 the image keeps the 1 while the final sound
    /// plays, then holds for 0.5 s; the close takes another 0.27 s, so play begins about 3.77 s
    /// after the start.
    /// </summary>
    public IEnumerator CountDownEnterGame()
    {
        var audio = UIConfigService.Instance.AudioSettings;
        while (_countTime > 0)
        {
            yield return new WaitForSeconds(1f);
            _countTime--;
            SetCountTime(_countTime);
            if (_countTime >= 1)
                AudioService.Instance.PlayOneShot(audio.LevelBeginCountDown321AudioClip, audio.LevelBeginCountDown321VolumeScale);
            else
                AudioService.Instance.PlayOneShot(audio.LevelBeginCountDown0AudioClip, audio.LevelBeginCountDown0VolumeScale);
        }

        yield return new WaitForSeconds(LastDigitHold);
        _countTimeImage?.gameObject.SetActive(false);
        AudioService.Instance.PlayOneShot(audio.LevelBeginAudioClip, audio.LevelBeginVolumeScale);
        _animator?.PlayAnimationState(CloseAnimState);
        // The dialog is closed before play or the next round begins, so the two do not overlap.
        yield return DelayClose();
        if (_advanceInit)
            GameService.Instance.BeginNextLevelRound();
        else
            MatchScreens.EnterPlay();
    }

    public IEnumerator DelayClose()
    {
        yield return new WaitForSeconds(CloseAnimTime);
        Close();
    }

    /// <summary>
    /// Listed for OnRecycle and grouped for the close button, since each stops routines in its own
    /// way.
    /// </summary>
    private void Run(IEnumerator routine) => _routines.Add(World.Routines.Run(routine, CHAMPIONSHIP_LOADING_GROUP_ID));

    private void HideLines()
    {
        foreach (var line in _winLines)
            line.gameObject.SetActive(false);
    }

    private void SetEmptyLoading(int from, int to, bool loading)
    {
        // The end is exclusive: (4, 6) covers 4 and 5. Indexes beyond the array are skipped.
        for (var i = from; i < to && i < _championshipEmpty.Length; i++)
        {
            // The spinner's methods leave the question mark alone, so it is switched here to show
            // exactly one of the two.
            _championshipEmpty[i].ResetWenHaoActive(!loading);
            if (loading)
                _championshipEmpty[i].ShowLoad();
            else
                _championshipEmpty[i].ResetLoadIconActive(false);
        }
    }

    private WinLine? FindLine(int group, int place)
    {
        var lineName = string.Format(CultureInfo.InvariantCulture, WinLineName, group, place);
        // Looked up by name because the second number means a seat in the opening round and a
        // place within the group later, which gives no single index into the array.
        var line = _winLinesRoot?.Find(lineName)?.gameObject.GetComponent<WinLine>();
        if (line is null)
            Log.Error($"[UIChampionshipLevelLoadingDialog] the bracket has no line {lineName}");
        return line;
    }

    /// <summary>Draws the line and answers how long it takes; a missing line takes no time.</summary>
    private float PlayLine(int group, int place) => FindLine(group, place)?.PlayLineAnim(_winLineAnimSpeed) ?? 0f;

    private void PlaceWinner(CharacterBase? winner, int place, bool popIn)
    {
        if (winner is null || place >= _emptyPlayerItems.Length)
            return;
        // Compares the object itself, not an id, so the group must return the same character that
        // was seated. A winner without a seat is skipped silently.
        var seat = Array.Find(_championshipPlayerItems, s => ReferenceEquals(s.Character, winner));
        if (seat is null || seat.transform.parent is not { } parent)
            return;
        // The seat stays where it is and a copy travels on, so the bracket still shows who played
        // in the opening round.
        var copy = Objects.Instantiate(seat.gameObject, parent, worldPositionStays: false).GetComponent<ChampionshipPlayerItem>()!;
        copy.gameObject.name = seat.gameObject.name + "_Winner" + place;
        // Set in world space, because the marker hangs under a different root from the copy.
        copy.transform.position = _emptyPlayerItems[place].position;
        copy.transform.localScale = System.Numerics.Vector3.One;
        _winnerCopies.Add(copy);
        if (!popIn)
            return;
        var group = copy.gameObject.GetOrAddComponent<CanvasGroup>();
        group.alpha = 0;
        group.TweenFade(1f, PopInTime).SetTarget(copy);
        // Grows to 1.1 while it fades in, then settles at normal size. Together that takes 0.2 s,
        // the same as WinnerInterval, so one winner has settled as the next line starts.
        Tweens.Sequence()
            .Append(copy.transform.TweenScale(PopInScale, PopInTime))
            .Append(copy.transform.TweenScale(1f, PopOutTime))
            .SetTarget(copy);
    }
}
