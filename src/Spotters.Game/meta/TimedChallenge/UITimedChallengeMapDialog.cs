/*
 * Shows the day's challenge from live data, which it compares with a snapshot of level and state
 * taken in OnInit. RefreshDialog does the comparing: it starts a marker hop if the day has moved
 * on, then overwrites the snapshot, so the same progress is not played twice. It runs after a
 * delay when the map is revealed or resumed, at the middle of the claim clip, and at once when an
 * empty pot ends the day. OnInit has to come first, because it fills the snapshot and wires the
 * buttons; OnRecycle unhooks them and stops the play screen's preparation.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>
/// The timed challenge's map: today's levels in a row ending at the piggy bank, the player's marker on the level to
/// play next, the time left in the day, and Play or Claim by the day's state. After a dialog above it closes it looks
/// again and moves the marker on.
/// </summary>
public sealed partial class UITimedChallengeMapDialog : DialogBase
{
    public const string PlayButtonName = "TimedMapPlayButton";
    public const string ClaimButtonName = "TimedMapClaimButton";
    public const string ExitButtonName = "TimedMapExitButton";
    public const string InfoButtonName = "TimedMapInfoButton";
    public const string ClaimTrigger = "UI_Dialog_TimeChallengeMapDialog_Claim";
    public const string MarkerEmptyState = "Empty";
    public const string MarkerIdleState = "TimedChallengePlayerInfoIdleAnim";
    /// <summary>
    /// The three values OnClose sends as the reason for leaving. They go out exactly as spelt here,
    /// so correcting the spelling would change what the event reports.
    /// </summary>
    public const string FromClaimed = "finish_chanllenge_close_map";
    public const string FromFail = "close_prelong_quit";
    public const string FromUnfinished = "unfinish_chanllenge_close_map";
    public const float DelayRefreshSeconds = 1.8f;
    public const float CountDownRefreshSeconds = 60f;
    public const float HopDelay = 0.25f;
    /// <summary>
    /// Twice HopHalfDuration, so the sideways move ends at the moment the marker has gone up and
    /// come down.
    /// </summary>
    public const float HopHorizontalDuration = 2f / 3;
    public const float HopHalfDuration = 1f / 3;

    public UIButtonPro? _playButton;
    public UIButtonPro? _claimButton;
    public TimedChallengeLevelPanel? _timedChallengeLevelPanel;
    public UIButtonPro? _exitTimedChallengeButton;
    public RawImage? _playerHead;
    public RectTransform? _playerTrans;
    public TimedChallengeChest? _timedChallengeChest;
    public CoinPanel? _coinPanel;
    public Text? _timeChallengeTimeTMP;
    public UIButtonPro? _timedChallengeIntoButton;
    public TimedChallengePiggyItem? _piggyItem;
    public RectTransform? _piggyPlayerContainer;
    public Animator? _animator;
    public Animator? _playerInfoAnimator;

    /// <summary>
    /// Where the map was opened from. It goes only into the enter event; the quit event works out
    /// its own reason from the day's state.
    /// </summary>
    private string? _from;
    /// <summary>
    /// The level id at the last look. RefreshDialog hops the marker when the live id differs from
    /// it.
    /// </summary>
    private int _tempPlayerLevelId;
    /// <summary>
    /// The state at the last look, needed beside the level id because passing the last level can
    /// change the state while the id stays the same.
    /// </summary>
    private TimedChallengeState _tempTimedChallengeState;
    private float _refreshCountDownIntervalTime;
    /// <summary>
    /// The up-and-down part of the hop only. The sideways and squash tweens are not held here; they
    /// are tied to the marker as their target and stopped through it.
    /// </summary>
    private Sequence? _hop;

    /// <summary>
    /// Read afresh on each use and null without user data, so methods take it into a local once and
    /// work on that.
    /// </summary>
    private static TimedChallengeData? Timed => GameService.Instance.UserData?.TimedChallengeData;

    public string? From => _from;

    public bool IsPlayShown => _playButton is { } b && b.gameObject.activeSelf;

    public bool IsClaimShown => _claimButton is { } b && b.gameObject.activeSelf;

    public bool IsMarkerShown => _playerTrans is { } t && t.gameObject.activeSelf;

    /// <summary>
    /// Covers the 0.25 s delay plus two thirds of a second of rise and fall. The squash after
    /// landing runs on a little longer, when this is already false.
    /// </summary>
    public bool IsHopping => _hop is { IsActive: true };

    public string CountdownText => _timeChallengeTimeTMP?.text ?? string.Empty;

    public TimedChallengePiggyItem? PiggyItem => _piggyItem;

    public TimedChallengeLevelPanel? LevelPanel => _timedChallengeLevelPanel;

    public RectTransform? PlayerMarker => _playerTrans;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AddClaimClip();
        // Anything other than a string, null included, leaves the source null.
        _from = userData as string;
        var timed = Timed;
        // Without data the snapshot falls back to level 1 and NotOpen, a state that shows neither
        // Play nor Claim.
        _tempPlayerLevelId = timed?.TimedChallengeProgressData.CurLevelId ?? 1;
        _tempTimedChallengeState = timed?.TimedChallengeState ?? TimedChallengeState.NotOpen;
        _refreshCountDownIntervalTime = 0;

        _timedChallengeLevelPanel?.Init();
        _playerTrans?.SetAsLastSibling();
        _piggyItem?.RefreshItem();
        RefreshCountDownTime();
        RefreshPlayerHead();
        RefreshPlayerInfo();
        _coinPanel?.Init();

        _playButton?.onClick = OnPlayButtonClicked;
        _claimButton?.onClick = OnClaimButtonClicked;
        _exitTimedChallengeButton?.onClick = OnExitButtonClicked;
        _timedChallengeIntoButton?.onClick = OnInfoButtonClicked;
        RefreshButtons(_tempTimedChallengeState);

        QovEventTrackHelper.Get(QovEventNameConstant.EnterTimedChallengeMap).EnterTimedChallengeMap(_from)
            .WithDaySurplusTime().WithTimedChallengeId(timed?.TodayId ?? 0)
            .WithCompleteTimedChallengeLevel(timed?.TimedChallengeProgressData.PassLevelNum ?? 0).Send();
        // Comes after the enter event is sent, so the event carries the day's numbers as they
        // stood before entry.
        timed?.EnterMap();
        PreparePlayScreen();
    }

    // The Play button opens the play screen in its own frame, with no match screen to prepare it under: it is
    // prepared under this map instead, a step a frame, while a level can be played.
    private void PreparePlayScreen()
    {
        // Init, reveal and resume all come through here. Stopping the earlier run first keeps two
        // preparations from overlapping, and leaves none running when the day is no longer
        // Ongoing.
        World.Routines.StopGroup(PlayScreenAheadGroup);
        if (Timed is { TimedChallengeState: TimedChallengeState.Ongoing })
            StartCoroutine(GameService.BuildPlayScreenAhead(), PlayScreenAheadGroup);
    }

    private const string PlayScreenAheadGroup = "timed_map_play_screen_ahead";

    // Clips are shared between copies of a template, so each dialog adds the claim clip whose event calls it.
    private void AddClaimClip()
    {
        // A dialog that is initialised again already has the state; adding it twice would repeat
        // the transition as well.
        if (_animator is null || _animator.HasState(ClaimState))
            return;
        // The buttons shrink from full size to 0.8 during the first half, and the event fires
        // right there, so Claim is swapped out while it is at its smallest.
        _animator.AddState(new AnimationClip(ClaimState, ClaimClipLength)
            .Track("Buttons", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, ClaimClipLength / 2, 0.8f))
            .Event(ClaimClipLength / 2, OnClaimButtonClickedAnimMiddle));
        _animator.AddTransition(null, ClaimTrigger, ClaimState);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        World.Routines.StopGroup(PlayScreenAheadGroup);
        _playButton?.onClick = null;
        _claimButton?.onClick = null;
        _exitTimedChallengeButton?.onClick = null;
        _timedChallengeIntoButton?.onClick = null;
        _coinPanel?.OnRecycle();
        _hop?.Kill();
    }

    public override void OnClose()
    {
        base.OnClose();
        var timed = Timed;
        // Only Claimed and Fail have reasons of their own. A day that is Successful but not yet
        // claimed counts as unfinished, and so does missing data.
        var from = timed?.TimedChallengeState switch
        {
            TimedChallengeState.Claimed => FromClaimed,
            TimedChallengeState.Fail => FromFail,
            _ => FromUnfinished,
        };
        QovEventTrackHelper.Get(QovEventNameConstant.QuitTimedChallengeMap).QuitTimedChallengeMap(from)
            .WithDaySurplusTime().WithTimedChallengeId(timed?.TodayId ?? 0)
            .WithCompleteTimedChallengeLevel(timed?.TimedChallengeProgressData.PassLevelNum ?? 0).Send();
    }

    public override void OnReveal()
    {
        base.OnReveal();
        // The task can be dropped without awaiting it, because the method catches and logs its own
        // exceptions.
        _ = WaitAllLevelRoundImageInfoDownloadFinishedTask();
        PreparePlayScreen();
    }

    public override void OnResume()
    {
        base.OnResume();
        _ = WaitAllLevelRoundImageInfoDownloadFinishedTask();
        PreparePlayScreen();
    }

    /// <summary>The refresh 1.8 s after the map shows again; what goes wrong in it is logged.</summary>
    public async Task WaitAllLevelRoundImageInfoDownloadFinishedTask()
    {
        try
        {
            await StartCoroutine(DelayRefreshDialog()).AsTask();
        }
        catch (Exception e)
        {
            Log.Error($"[UITimedChallengeMapDialog] refresh failed: {e.Message}");
        }
    }

    private IEnumerator DelayRefreshDialog()
    {
        yield return new WaitForSeconds(DelayRefreshSeconds);
        RefreshDialog();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        _refreshCountDownIntervalTime += elapseSeconds;
        if (_refreshCountDownIntervalTime < CountDownRefreshSeconds)
            return;
        // Starts again from zero instead of carrying the overshoot over. That costs nothing, since
        // the text is worked out from the clock and not from this counter.
        _refreshCountDownIntervalTime = 0;
        RefreshCountDownTime();
    }

    public void RefreshCountDownTime() =>
        TimedChallengeEnterButton.ShowDayCountdown(_timeChallengeTimeTMP, TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds));

    public void RefreshPlayerHead()
    {
        if (GameService.Instance.UserData is { } user)
            DialogUtil.RefreshHead(_playerHead, user.PlayerHeadId, 0, user.FaceBookSnsId, out _);
    }

    /// <summary>The marker stands on the level to play, and is gone once the day is passed.</summary>
    public void RefreshPlayerInfo()
    {
        if (_playerTrans is null || Timed is not { } timed)
            return;
        // Successful counts as done here although the reward is still waiting: by then the marker
        // has gone into the piggy bank.
        var done = timed.TimedChallengeState is TimedChallengeState.Claimed or TimedChallengeState.Successful;
        _playerTrans.gameObject.SetActive(!done);
        // If the panel has no item for the level, the marker stays visible where it was.
        if (done || _timedChallengeLevelPanel is null || !_timedChallengeLevelPanel.TryGetLevelItem(timed.TimedChallengeProgressData.CurLevelId, out var item))
            return;
        _playerTrans.position = item.GetCurLevelWorldPos();
    }

    public void RefreshDialog()
    {
        // The delayed refresh can arrive after the map has closed, and must then leave the marker
        // and buttons alone.
        if (isClosed || Timed is not { } timed)
            return;
        var cur = timed.TimedChallengeProgressData.CurLevelId;
        var state = timed.TimedChallengeState;
        var allPass = state is TimedChallengeState.Successful or TimedChallengeState.Claimed;
        if (cur != _tempPlayerLevelId)
        {
            // The hop starts one level below the current one, not at the snapshot's level. With a
            // snapshot of 3 and a live level of 4 it goes from 3 to 4; with a snapshot of 2 it
            // would still start from 3. When the day is passed it goes from the current level to
            // the piggy bank.
            if (allPass)
                PlayPlayerInfoMovePos(cur, cur, true);
            else
                PlayPlayerInfoMovePos(cur - 1, cur, false);
        }
        else if (state == TimedChallengeState.Successful && _tempTimedChallengeState == TimedChallengeState.Ongoing)
        {
            // The last level was passed: the id has not moved, but the state went from Ongoing to
            // Successful. Claiming later does not match this test, so the hop is not repeated
            // then.
            PlayPlayerInfoMovePos(cur, cur, true);
        }

        // Stored only after the comparison above; storing it earlier would hide every change.
        _tempPlayerLevelId = cur;
        _tempTimedChallengeState = state;
        RefreshButtons(state);
        _piggyItem?.RefreshItem();
    }

    private void RefreshButtons(TimedChallengeState state)
    {
        // The two conditions exclude each other, so at most one button shows. NotOpen, Fail and
        // Claimed show neither.
        _claimButton?.gameObject.SetActive(state == TimedChallengeState.Successful);
        _playButton?.gameObject.SetActive(state == TimedChallengeState.Ongoing);
    }

    /// <summary>The marker hops from one level to the next, or onto the piggy bank where it disappears.</summary>
    public void PlayPlayerInfoMovePos(int lastLevelId, int curLevelId, bool allPass)
    {
        if (_playerTrans is not { } marker || _timedChallengeLevelPanel is not { } panel)
            return;
        var fromItem = panel.GetLevelItem(lastLevelId);
        var from = fromItem.GetLevelPlayerInfoItemAnchoredPos();
        // Without a piggy container the target is the starting point, and the marker jumps on the
        // spot before it disappears.
        var to = allPass ? _piggyPlayerContainer?.anchoredPosition ?? from : panel.GetLevelItem(curLevelId).GetLevelPlayerInfoItemAnchoredPos();
        // One unit above the higher end: from Y 100 to Y 140 the peak is 141. Heights less than
        // 0.01 apart count as level and use the starting height.
        var peak = (MathF.Abs(from.Y - to.Y) < 0.01f ? from.Y : MathF.Max(from.Y, to.Y)) + 1;

        _hop?.Kill();
        // Stops the sideways and squash tweens of an earlier hop, which would otherwise pull the
        // marker about during this one.
        marker.KillTweens();
        // An earlier refresh or a hop onto the piggy bank may have hidden the marker.
        marker.gameObject.SetActive(true);
        _playerInfoAnimator?.Play(MarkerEmptyState);
        marker.anchoredPosition = from;
        // A squash cut off halfway leaves the height at some value such as 0.8, so the scale is
        // put back before the new one starts.
        marker.localScale = Vector3.One;

        var up = marker.TweenAnchorPosY(peak, HopHalfDuration).SetEase(Ease.OutCubic)
            .OnStart(fromItem.PlayPassAnim);
        // Tied to the end of the rise, so the next level's animation begins while the marker is at
        // the peak, before it lands.
        if (!allPass)
            up.OnComplete(panel.GetLevelItem(curLevelId).PlayOngoingAnim);
        _hop = Tweens.Sequence()
            .AppendInterval(HopDelay)
            .Append(up)
            .Append(marker.TweenAnchorPosY(to.Y, HopHalfDuration).SetEase(Ease.InCubic))
            .AppendCallback(() =>
            {
                _playerInfoAnimator?.Play(MarkerIdleState);
                if (allPass)
                    marker.gameObject.SetActive(false);
            })
            .SetTarget(marker);
        // A tween of its own beside the sequence, because appended steps run one after another.
        // Steady sideways movement together with the eased rise and fall gives a curved jump.
        marker.TweenAnchorPosX(to.X, HopHorizontalDuration).SetDelay(HopDelay).SetEase(Ease.Linear).SetTarget(marker);
        // The first squash fills the 0.25 s before take-off. The squash to 0.85 begins after 0.25
        // + 1/6 + 0.5, about 0.92 s, which is the moment of landing, and the marker settles back
        // at full height by about 1.42 s.
        Tweens.Sequence()
            .Append(ScaleY(marker, 0.8f, 0.25f))
            .Append(ScaleY(marker, 1.1f, 1f / 6))
            .Append(ScaleY(marker, 1f, 0.5f))
            .Append(ScaleY(marker, 0.85f, 1f / 6))
            .Append(ScaleY(marker, 1.05f, 1f / 6))
            .Append(ScaleY(marker, 1f, 1f / 6))
            .SetTarget(marker);
    }

    /// <summary>
    /// Replaces only the height in the current scale, so width and depth keep their values.
    /// </summary>
    private static Tweener<float> ScaleY(Transform t, float y, float duration) =>
        Tweens.To(() => t.localScale.Y, v => t.localScale = t.localScale with { Y = v }, y, duration).SetEase(Ease.Linear);

    /// <summary>Plays the transition with this map's close at its midpoint.</summary>
    public void PlayCutSceneCloseDialog() => DialogUtil.PlayCutScene(null, Close, null);

    /// <summary>
    /// Called by the claim clip's event. The claim itself was made before the clip started, so the
    /// refresh shows the state it left behind.
    /// </summary>
    public void OnClaimButtonClickedAnimMiddle() => RefreshDialog();

    public void OnPlayButtonClicked()
    {
        if (Timed is not { TimedChallengeState: TimedChallengeState.Ongoing } timed)
            return;

        // The level's screen opens at once: a second tap while it shows would start the level twice.
        if (UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null)
            return;
        GameService.Instance.StartTimedChallenge(timed.TimedChallengeProgressData.CurLevelId);
    }

    public void OnClaimButtonClicked()
    {
        if (Timed is not { TimedChallengeState: TimedChallengeState.Successful } timed || GameService.Instance.UserData is not { } user)
            return;
        if (!timed.TryClaimPiggyRankReward(out var coins))
        {
            // An empty pot has nothing to pay; the day ends rather than leaving a claim that does nothing.
            if (timed.TimedChallengeProgressData.PiggyRankCoinNum <= 0)
            {
                // Ends the day with no animation, coin dialog or event. If the claim fails while
                // the pot still holds coins, nothing is changed and the Claim button stays for
                // another try.
                timed.TimedChallengeState = TimedChallengeState.Claimed;
                RefreshDialog();
            }

            return;
        }

        // Raised before the event is built, so the number sent includes this claim.
        user.QovEventData.ClaimTimedChallengeNums += 1;
        QovEventTrackHelper.Get(QovEventNameConstant.ClaimTimedChanllengeReward)
            .ClaimTimedChanllengeReward(coins, user.QovEventData.ClaimTimedChallengeNums).WithTimedChallengeId(timed.TodayId).Send();
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILimitChallengeCoinBoxDialog, coins);
        _animator?.SetTrigger(ClaimTrigger);
    }

    public void OnInfoButtonClicked() => UIManager.Instance.ShowDialogSync(DialogID.DialogID_UITimedChallengeInfoDialog, null);

    public void OnExitButtonClicked() => PlayCutSceneCloseDialog();
}
