/*
 * Builds and drives the dialog for the day's challenge. BuildTemplate lays out the hierarchy and
 * fills the public fields; OnInit wires the buttons and picks one of three states (unfinished,
 * ready to claim, claimed) from the stored day data; OnRecycle unhooks the handlers and stops the
 * tweens. A claim goes to the stored data first, then plays a clip whose timed events let
 * UIDailyContentAnimFunc update the same coin and chest labels that OnInit filled. Closing runs
 * through DelayClose, where _closing lets one of several pending closes through. OnUpdate just
 * counts time until the countdown texts are due again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Meta.DailyChallenge;

/// <summary>
/// Today's daily challenge: its entries with what is collected, the day's coins, the chest that opens after seven
/// claimed days, the time left in the day. Collecting shows Play, a complete day Claim, a claimed day its countdown.
/// The routines after a claim run on the game's runner, so the chest still opens after the screen has closed.
/// </summary>
public sealed class UIDailyChallengeDialog : DialogBase
{
    /// <summary>
    /// These names become the names of the button objects in BuildTemplate. ClaimButtonName is also
    /// part of a track path in the ready clip, so object and path change together.
    /// </summary>
    public const string CloseButtonName = "DailyChallengeCloseButton";
    public const string PlayButtonName = "DailyChallengePlayButton";
    public const string ClaimButtonName = "DailyChallengeClaimButton";
    public const string SuccButtonName = "DailyChallengeSuccButton";
    public const string ChestInfoButtonName = "DailyChallengeChestInfoButton";
    public const string IdleAnim = "DailyTaskDialogIdleAnim";
    public const string ReadyClaimAnim = "DailyTaskDialogReadyClaimAnm";
    public const string ClaimAnim = "DailyTaskDialogClaimAnm";
    public const string CloseAnim = "DailyTaskDialogCloseAnim";
    public const string BoxOpenAnim = "DailyTaskDialogBoxOpenAnim";
    public const string From = "outer";
    /// <summary>
    /// {0} takes the chest's day count and {1} its coins. The sprite tag is drawn from the sprite
    /// table that BuildTemplate sets on the info label.
    /// </summary>
    public const string ChestInfoFormat = "Complete Daily Challenges \n{0} times for extra {1} coins  <size=180%><sprite=4></size>";
    public const string CountDownFormat = "{0} h {1} m";
    public const int DataVersion = 1;
    public const float RowsX = -152.1f;
    public const float RowsY = -64.7f;
    /// <summary>
    /// 40 units above RowsY (-24.7 against -64.7): the rows move up while a reward waits and the
    /// countdown is hidden.
    /// </summary>
    public const float RowsReadyY = -24.7f;
    public const float RowHeight = 150f;
    /// <summary>
    /// Together with RowHeight this gives the row step of 164, used both for the template's rows
    /// and for the copies made by EnsureRows.
    /// </summary>
    public const float RowGap = 14f;
    public const float CountDownInterval = 30f;
    /// <summary>
    /// Both the length of the close clip and the wait in DelayClose, so the dialog closes as the
    /// clip ends. Keep the two on this one value.
    /// </summary>
    public const float CloseAnimTime = 0.25f;
    /// <summary>
    /// Longer than ClaimAnimLength, so the claim clip with its three events has run out before the
    /// dialog starts to close. ChestDelay keeps the same margin.
    /// </summary>
    public const float CloseDelayNoChest = 2f;
    public const float ChestDelay = 2.2f;
    public const float ClaimAnimLength = 1.6f;
    /// <summary>
    /// The three event times are seconds into the claim clip and have to stay below ClaimAnimLength
    /// (1.6): coins leave at 0.15, the coin number changes at 1.25, the chest progress at 1.4.
    /// </summary>
    public const float CoinMoveEventTime = 0.15f;
    public const float CoinNumberEventTime = 1.25f;
    public const float ChestProgressEventTime = 1.4f;

    /// <summary>
    /// Parsed once, so the later formatting calls need not read the format text again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_chestInfo = System.Text.CompositeFormat.Parse(ChestInfoFormat);
    private static readonly System.Text.CompositeFormat s_countDown = System.Text.CompositeFormat.Parse(CountDownFormat);

    public UIButtonPro? _closeButton;
    public UIButtonPro? _playButton;
    public UIButtonPro? _claimButton;
    public UIButtonPro? _challengeSuccButton;
    public UIButtonPro? _chestInfoButton;
    public Text? _rewardTMP;
    public Text? _countDownTimeTMP;
    public Text? _challengeSuccButtonCountDownTimeTMP;
    public RectTransform? _countDownTrans;
    public ProgressBar? _dailyChallengeChestProgress;
    public Text? _dailyChallengeChestProgressTMP;
    public RectTransform? _chestInfoRectTransform;
    /// <summary>
    /// Starts with the rows of the template and may be replaced by a longer array in RefreshRows,
    /// so read it from the field again after a refresh.
    /// </summary>
    public UIDailyChallengeItem[] _dailyChallengeItems = [];
    public Text? _coinNumTMP;
    public Text? _challengeChestInfoTMP;
    public RectTransform? _challengeItemsRectTransform;
    public RectTransform? _rewardSuccTag;
    public GameObject? _flyCoinPrefab;
    public RectTransform? _coinIcon;
    public RectTransform? _coinBar;
    public RectTransform? _addCoinParent;
    public RectTransform? _rewardWaitClaim;
    public Image? _rewardCoinCircleImage;
    public Animator? _DailyChallengeAnimator;
    public Animator? _BoxAnimator;
    public UIDailyContentAnimFunc? _animFunc;
    public double _surplusTimeTotalSeconds;
    /// <summary>
    /// Seconds gathered since the last redraw of the countdown. OnInit gives it a head start, see
    /// there.
    /// </summary>
    public float _refreshCountDownIntervalTime;
    /// <summary>
    /// Holds OnUpdate back until OnInit has reached its end.
    /// </summary>
    public bool _inited;

    /// <summary>
    /// Set by the first DelayClose that gets past its check, and cleared in OnInit for the next
    /// showing.
    /// </summary>
    private bool _closing;

    /// <summary>
    /// Looked up on each read and null without user data, so a routine that has waited sees the
    /// current data and not a copy from when it began.
    /// </summary>
    private static DailyChallengeData? Challenge => GameService.Instance.UserData?.DailyChallengeData;

    /// <summary>
    /// Asks for the day's data on each read. Handlers that use it several times keep it in a local
    /// first, so that all their steps work on the same day.
    /// </summary>
    private static DailyChallengeDayData? Today => Challenge?.GetDailyChallengeToDayData();

    public IReadOnlyList<UIDailyChallengeItem> Items => _dailyChallengeItems;

    /// <summary>The rows that show today's entries.</summary>
    public int ShownRows => _dailyChallengeItems.Count(r => r.gameObject.activeSelf);

    public string ShownCountDown => _countDownTimeTMP?.text ?? string.Empty;

    public string CoinNumText => _coinNumTMP?.text ?? string.Empty;

    public string ChestProgressText => _dailyChallengeChestProgressTMP?.text ?? string.Empty;

    public float ChestProgress => _dailyChallengeChestProgress?.progress ?? 0f;

    public Vector2 RowsPosition => _challengeItemsRectTransform?.anchoredPosition ?? Vector2.Zero;

    /// <summary>
    /// Reads the object's own flag only: a part that is active under an inactive parent still
    /// counts as shown.
    /// </summary>
    public static bool Shown(Component? c) => c is not null && c.gameObject.activeSelf;

    /// <summary>
    /// Sets every state-dependent part anew, since the same instance may show a different state
    /// than at its last opening.
    /// </summary>
    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _closing = false;
        _inited = false;
        _closeButton?.onClick = CloseDialog;
        _playButton?.onClick = OnPlayButtonClicked;
        _chestInfoButton?.onClick = OnChestInfoButtonClicked;
        _claimButton?.onClick = OnClaimButtonClicked;
        // Has to run before an animation is played by a claim, because the template's animator is
        // built without the claim state.
        EnsureClaimClip();
        // Loaded when the field is still empty; later openings keep the prefab. The animation
        // component gets the same one unless it already has its own.
        _flyCoinPrefab ??= AssetManager.Instance.LoadKept<GameObject>(FlyItemTemplates.FlyCoinItemPath);
        _animFunc?._flyCoinPrefab ??= _flyCoinPrefab;

        var user = GameService.Instance.UserData;
        _coinNumTMP?.text = (user?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
        var challenge = Challenge;
        var today = Today;
        // Missing day data counts as not complete, not succeeded and not received, which leads to
        // the Play state with no rows.
        var complete = today?.CheckDailyChallenge() ?? false;
        var succ = today?.ChallengeSucc ?? false;
        var received = today?.RewardReceived ?? false;
        var chestCoins = challenge?.ChestRewardItem?.CoinAmount ?? 0;
        _challengeChestInfoTMP?.text = string.Format(CultureInfo.InvariantCulture, s_chestInfo, DailyChallengeData.DailyChallengeChestAmount, chestCoins);
        _chestInfoRectTransform?.gameObject.SetActive(false);
        // The check mark needs both flags, while the ready mark needs a complete day whose reward
        // is not yet received, so the two are not shown together.
        _rewardSuccTag?.gameObject.SetActive(succ && received);
        _rewardWaitClaim?.gameObject.SetActive(complete && !received);

        // Covers two of the three states. Unfinished (complete false) shows Play; claimed (all
        // three flags true) shows the success button. What remains for the else branch is a
        // complete day not both received and succeeded. In each case exactly one of the three
        // buttons, which share one place, is active.
        if (!complete || (received && succ))
        {
            _playButton?.gameObject.SetActive(!complete);
            _claimButton?.gameObject.SetActive(false);
            _challengeSuccButton?.gameObject.SetActive(complete);
            _challengeItemsRectTransform?.anchoredPosition = new Vector2(RowsX, RowsY);
            _countDownTrans?.gameObject.SetActive(true);
            _DailyChallengeAnimator?.Play(IdleAnim);
        }
        else
        {
            _playButton?.gameObject.SetActive(false);
            _challengeSuccButton?.gameObject.SetActive(false);
            _claimButton?.gameObject.SetActive(true);
            _challengeItemsRectTransform?.anchoredPosition = new Vector2(RowsX, RowsReadyY);
            _countDownTrans?.gameObject.SetActive(false);
            _DailyChallengeAnimator?.Play(ReadyClaimAnim);
            // Started in this state only; the tweens loop without end and are stopped in
            // OnRecycle.
            PlayCircleAnim();
            // Raises a stored counter as well as sending the event, so each opening in the ready
            // state counts once.
            QovShowDailyTaskReward();
        }

        RefreshRows(today);
        _rewardTMP?.text = (today?.RewardItem?.CoinAmount ?? 0).ToString(CultureInfo.InvariantCulture);

        var left = TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds);
        _surplusTimeTotalSeconds = left.TotalSeconds;
        // Starts the timer at the seconds part of the time left instead of zero. With 5:10:20 left
        // it starts at 20, so the first redraw comes after 10 seconds and later ones every 30;
        // with 45 it comes on the next update.
        _refreshCountDownIntervalTime = left.Seconds;
        RefreshCountDownTime();

        // The stored number goes through ShownChestProgress before display, while FinishDays
        // reports the stored number itself.
        var progress = UIDailyContentAnimFunc.ShownChestProgress(challenge?.DailyChallengeChestProgressNum ?? 0);
        // The cast makes the result a fraction: 3 of a chest amount of 7 fills about 0.43 of the
        // bar. The second argument is false here, where the bar takes its opening value.
        _dailyChallengeChestProgress?.SetProgress((float)progress / DailyChallengeData.DailyChallengeChestAmount, false);
        _dailyChallengeChestProgressTMP?.text = progress.ToString(CultureInfo.InvariantCulture);
        _inited = true;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowDailytask).ShowDailytask(From, FinishDays()).WithDailytaskProgress(today).Send();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _closeButton?.onClick = null;
        _playButton?.onClick = null;
        _chestInfoButton?.onClick = null;
        _claimButton?.onClick = null;
        // The glow's endless sequences and the coin bar's bounce are bound to these objects as
        // targets. Without the kills they would go on writing to the parts of a dialog that has
        // been recycled.
        _rewardCoinCircleImage?.KillTweens();
        _rewardCoinCircleImage?.transform.KillTweens();
        _coinBar?.KillTweens();
    }

    /// <summary>Entry i of today on row i; rows the template lacks are made from its first, so a long day shows whole.</summary>
    private void RefreshRows(DailyChallengeDayData? today)
    {
        // Without day data or a configuration the list is empty, and all rows are hidden below.
        var entries = today?.DailyChallengeConfig?.ChallengeDatas ?? [];
        // The result is stored back, so copies made for a long day are reused at the next opening
        // instead of being made again.
        _dailyChallengeItems = EnsureRows(_dailyChallengeItems, entries.Count, _challengeItemsRectTransform, RowHeight + RowGap);
        for (var i = 0; i < _dailyChallengeItems.Length; i++)
        {
            var row = _dailyChallengeItems[i];
            // Rows beyond the entries are switched off, not removed: 5 rows with 3 entries leave
            // rows 3 and 4 hidden. Init is skipped for them, as there is no entry to read. The
            // loop reaches Init only with a non-empty list, which implies that today is not null.
            row.gameObject.SetActive(i < entries.Count);
            if (i < entries.Count)
                row.Init(entries[i], UIDailyChallengeItem.IsEnabled(today!, entries, i));
        }
    }

    /// <summary>At least <paramref name="count"/> rows: missing ones are copies of the first, placed one under another.</summary>
    public static UIDailyChallengeItem[] EnsureRows(UIDailyChallengeItem[] rows, int count, RectTransform? parent, float step)
    {
        // Returns the same array when it is long enough. An empty array also comes back as it is,
        // however many rows are wanted, because there is no first row to copy.
        if (rows.Length >= count || rows.Length == 0)
            return rows;
        var list = rows.ToList();
        var first = rows[0];
        // The first row's position is the base for all copies. With 3 rows, a count of 5 and a
        // step of 164, the copies land 492 and 656 below it, following the template's offsets of
        // 0, 164 and 328.
        var origin = ((RectTransform)first.transform).anchoredPosition;
        while (list.Count < count)
        {
            // Without a parent given, the copy goes beside the first row. Its world position is
            // not kept, as the local position is set just after.
            var copy = Objects.Instantiate(first.gameObject, parent ?? first.transform.parent, worldPositionStays: false);
            // The index is appended to the first row's full name, so copies of "ChallengeItem0"
            // are called "ChallengeItem03" and "ChallengeItem04".
            copy.name = first.gameObject.name + list.Count.ToString(CultureInfo.InvariantCulture);
            ((RectTransform)copy.transform).anchoredPosition = origin - new Vector2(0, step * list.Count);
            list.Add(copy.GetComponent<UIDailyChallengeItem>()!);
        }

        return [.. list];
    }

    /// <summary>
    /// Progress and chest amount as one text for tracking, such as "3/7". It reads the stored
    /// progress at the time of the call, so an event sent after a claim carries the updated number.
    /// </summary>
    private static string FinishDays() =>
        string.Create(CultureInfo.InvariantCulture, $"{Challenge?.DailyChallengeChestProgressNum ?? 0}/{DailyChallengeData.DailyChallengeChestAmount}");

    /// <summary>"{h} h {m} m" left in the local day on both countdowns; "0 h 0 m" once past.</summary>
    public void RefreshCountDownTime()
    {
        // Worked out from the game's clock each time and not counted down from a stored value, so
        // skipped or long frames add no drift.
        var left = TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds);
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        // Both labels are written whichever is visible, so the success button has the right time
        // when a claim reveals it.
        ShowCountDown(_countDownTimeTMP, left);
        ShowCountDown(_challengeSuccButtonCountDownTimeTMP, left);
    }

    /// <summary>The hours and minutes parts of <paramref name="left"/>: a whole day left reads "0 h 0 m".</summary>
    public static string CountDownText(TimeSpan left) => string.Format(CultureInfo.InvariantCulture, s_countDown, left.Hours, left.Minutes);

    /// <summary>Shows <see cref="CountDownText"/> on <paramref name="label"/>, formatted into the label's own buffer: a new minute makes no string.</summary>
    public static void ShowCountDown(Text? label, TimeSpan left) => label?.SetText(s_countDown, left.Hours, left.Minutes);

    /// <summary>
    /// Redraws the countdown texts and nothing else; the rows and buttons keep the state chosen by
    /// OnInit until a claim changes it.
    /// </summary>
    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!_inited)
            return;
        _refreshCountDownIntervalTime += elapseSeconds;
        if (_refreshCountDownIntervalTime < CountDownInterval)
            return;
        // Drops any time beyond the interval. That shifts the next redraw slightly but not the
        // time shown, which comes from the clock.
        _refreshCountDownIntervalTime = 0;
        RefreshCountDownTime();
    }

    /// <summary>The glow behind the reward coin breathes until the screen goes.</summary>
    public void PlayCircleAnim()
    {
        // Without the glow image there is nothing to animate.
        if (_rewardCoinCircleImage is not { } glow)
            return;
        // Two separate loops of two seconds each, because they use different easing: opacity goes
        // from 1 to 0.6 and back, scale from 1 to 1.03 and back.
        var fade = Tweens.Sequence();
        fade.Append(glow.TweenColor(Color.White with { A = 0.6f }, 1f));
        fade.Append(glow.TweenColor(Color.White, 1f));
        fade.SetEase(Ease.InOutCubic).SetLoops(-1).SetTarget(glow);
        var grow = Tweens.Sequence();
        grow.Append(glow.transform.TweenScale(new Vector3(1.03f, 1.03f, 1), 1f).SetEase(Ease.Linear));
        grow.Append(glow.transform.TweenScale(Vector3.One, 1f).SetEase(Ease.Linear));
        // Bound to the image although it scales the transform, so killing the image's tweens in
        // OnRecycle reaches this sequence too.
        grow.SetLoops(-1).SetTarget(glow);
    }

    public void OnClaimButtonClicked()
    {
        // Checks the data again instead of relying on the button being visible: a second press
        // after a claim finds RewardReceived set and ends here.
        if (Today is not { } today || Challenge is not { } challenge || today.RewardReceived || !today.CheckDailyChallenge())
            return;
        // A refused claim leaves the screen, the counters and the tracking as they were.
        if (!today.TryClaimReward(DailyChallengeDayData.RewardReason))
            return;
        if (today.RewardReceived && today.ChallengeSucc)
        {
            challenge.DailyChallengeSucc();
            // Starts the clip, whose chest event fires 1.4 seconds in. By then the progress update
            // in the next step has long been made.
            PlayAddCoinAnim();
            // Must come before the chest attempt, so that the attempt sees the progress after
            // today's claim.
            challenge.DailyChallengeSuccProgressUpdate();
            // The chest is claimed in the data here, before its animation. The routine started
            // below only presents it and carries offsetId along to clear it at the end.
            if (challenge.TryClaimChestReward(out var offsetId, DailyChallengeData.ChestRewardReason))
            {
                QovDailyChallengeOpenBox();
                _BoxAnimator?.Play(BoxOpenAnim);
                World.Routines.Run(DelayClaimChestReward(offsetId));
            }
            else
            {
                // No chest this time, so the dialog closes by itself after two seconds unless the
                // player closes it earlier.
                World.Routines.Run(DelayClose(CloseDelayNoChest));
            }

            // Sent after the progress update and the chest attempt, so these events report the
            // numbers as both have left them.
            QovEventDailyChallengeSucc();
            QovClaimDailyTaskReward();
        }

        // Runs after each accepted claim, whether or not a chest was opened. The claim clip scales
        // this mark in from twice its size, so it has to be active from the clip's start.
        _rewardSuccTag?.gameObject.SetActive(today.ChallengeSucc && today.RewardReceived);

        // The claimed mark takes the ready mark's place at once, clear of the coins leaving the reward.
        _rewardWaitClaim?.gameObject.SetActive(!today.RewardReceived);
    }

    public void OnPlayButtonClicked()
    {
        // Starts the close, then asks the main dialog to enter the level. If that dialog is not
        // found, this one still closes and no level is entered.
        World.Routines.Run(DelayClose(0));
        UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)?.TryEnterLevel(GameConstant.WAY_PLAY_DIRECT);
    }

    public void CloseDialog() => World.Routines.Run(DelayClose(0));

    public void OnChestInfoButtonClicked()
    {
        if (_chestInfoRectTransform is { } info)
            info.gameObject.SetActive(!info.gameObject.activeSelf);
    }

    /// <summary>The claim: the claim animation, the success button, the coin bar's bounce.</summary>
    public void PlayAddCoinAnim()
    {
        _DailyChallengeAnimator?.Play(ClaimAnim);
        // Swaps the two buttons, which share one place, so Claim can't be pressed again and the
        // countdown appears.
        _challengeSuccButton?.gameObject.SetActive(true);
        _claimButton?.gameObject.SetActive(false);
        // The button swap and the clip work without a coin bar; only the bounce is left out.
        if (_coinBar is not { } bar)
            return;
        var seq = Tweens.Sequence();
        // The bounce follows the change of the coin number at 1.25. Its five steps add up to about
        // 0.283 seconds, so it ends at 1.6, together with the claim clip. Changing the clip's
        // length or event times means adjusting these values too.
        seq.AppendInterval(1.3166667f);
        seq.Append(bar.TweenScale(new Vector3(0.9f, 0.9f, 1), 0.05f));
        seq.Append(bar.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.0666667f));
        seq.Append(bar.TweenScale(new Vector3(0.9f, 0.9f, 1), 0.05f));
        seq.Append(bar.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.0666667f));
        // Ends on scale one, which undoes the 1.1 of the step before.
        seq.Append(bar.TweenScale(Vector3.One, 0.05f));
        seq.SetEase(Ease.InOutCubic).SetTarget(bar);
    }

    /// <summary>After <paramref name="delayTime"/>, the close animation and the close; once, and not on a screen gone.</summary>
    public IEnumerator DelayClose(float delayTime)
    {
        // With no delay the routine goes straight to the check, without a wait of its own.
        if (delayTime > 0)
            yield return new WaitForSeconds(delayTime);
        // Several closes can be pending: a claim plans one for two seconds later, and if the
        // player presses the close button after one second, the later routine finds _closing or
        // isClosed set and ends. Alive is tested first, since the other two belong to the dialog
        // itself.
        if (!this.Alive() || isClosed || _closing)
            yield break;
        _closing = true;
        _DailyChallengeAnimator?.Play(CloseAnim);
        yield return new WaitForSeconds(CloseAnimTime);
        // Tested again because the dialog may have gone while the clip was playing.
        if (this.Alive())
            Close();
    }

    /// <summary>The chest: its opening, the close, the reward box, then the main screen's coin flight (if it is still there).</summary>
    public IEnumerator DelayClaimChestReward(int offsetId)
    {
        // Gives the claim clip and the chest's opening time to be seen. With the close clip after
        // it, the box appears about 2.45 seconds after the claim.
        yield return new WaitForSeconds(ChestDelay);
        // If the player has already closed the dialog, DelayClose ends without doing anything and
        // the box still follows. The steps below use the static Challenge and the managers, not
        // the dialog's own parts.
        yield return DelayClose(0);
        var amount = Challenge?.ChestRewardItem?.CoinAmount ?? 0;
        var box = UIManager.Instance.ShowDialogSync<UIVrelBoxDialog>(DialogID.DialogID_UIVrelBoxDialog);
        box?.InitChallengeChest(offsetId, amount);
        // Taken before the wait, since the box may be gone when the coins start. Without a box the
        // start point is zero and the wait is skipped.
        var from = box?.CoinRewardIconPosition ?? Vector3.Zero;
        // Any of the three ends the wait: the box is gone, is closed, or has begun its closing
        // animation. The last lets the coins fly while the box is still leaving.
        if (box is not null)
            yield return new WaitUntil(() => !box.Alive() || box.isClosed || box.CloseAnimBegin);
        if (UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog) is { } main && main.Alive())
            main.PlayAddCoinAnim(amount, from);
        // Outside the condition, so the offset is cleared even when the main screen is not there
        // to play the flight.
        PropOffsetService.Instance.ClearPropOffset(offsetId);
    }

    public void QovShowDailyTaskReward()
    {
        if (Challenge is not { } challenge)
            return;
        // Raised before sending, so the event includes this showing: a counter at 2 is sent as 3.
        // The claim and box counters below work the same way.
        challenge.DailyChallengeShowClaimRewardTimes += 1;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowDailytaskReward)
            .ShowDailyTaskReward(DataVersion, FinishDays(), challenge.DailyChallengeShowClaimRewardTimes, Today?.RewardItem?.CoinAmount ?? 0).Send();
    }

    public void QovEventDailyChallengeSucc()
    {
        if (Challenge is not { } challenge || Today is not { } today)
            return;
        // The level range is sent as one text, such as "12_15" for a begin level of 12 and an end
        // level of 15.
        QovEventTrackHelper.Get(QovEventNameConstant.FinishDailytask)
            .FinishDailytask(DataVersion, today.DailytaskPictures, today.DailytaskLevel,
                string.Create(CultureInfo.InvariantCulture, $"{today.DailytaskBeginLevel}_{today.DailytaskEndLevel}"),
                today.DailytaskLastPropLevel, today.DailytaskUseTime / 1000, challenge.DailyChallengeSuccNum, today.RewardItem?.CoinAmount ?? 0)
            .Send();
    }

    public void QovClaimDailyTaskReward()
    {
        if (Challenge is not { } challenge)
            return;
        challenge.DailyChallengeClaimRewardTimes += 1;
        QovEventTrackHelper.Get(QovEventNameConstant.ClaimDailytaskReward)
            .ClaimDailyTaskReward(DataVersion, FinishDays(), challenge.DailyChallengeClaimRewardTimes, Today?.RewardItem?.CoinAmount ?? 0).Send();
    }

    public void QovDailyChallengeOpenBox()
    {
        if (Challenge is not { } challenge)
            return;
        // Called right after the chest claim succeeds, so the counter rises even if the player
        // leaves before the box is shown.
        challenge.DailyChallengeBoxOpenTimes += 1;
        QovEventTrackHelper.Get(QovEventNameConstant.OpenDailytaskBox)
            .OpenDailyTaskBox(DataVersion, challenge.DailyChallengeBoxOpenTimes, challenge.ChestRewardItem?.CoinAmount ?? 0).Send();
    }

    // Clips are shared between copies of a template, so each screen adds the claim whose events call its own parts.
    private void EnsureClaimClip()
    {
        // An instance that is opened again already has the state. Adding it only once keeps its
        // events from being registered twice.
        if (_DailyChallengeAnimator is not { } animator || animator.HasState(ClaimAnim))
            return;
        // The events capture this local and not the dialog. If it is null, the clip still plays
        // and its events do nothing.
        var func = _animFunc;
        animator.AddState(new AnimationClip(ClaimAnim, ClaimAnimLength)
            .Track("Panel/Reward", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.15f, 1.2f), (0.5f, 1f)))
            .Track("Panel/Reward/RewardSuccTag", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 2f), (0.4f, 0.9f), (0.6f, 1f)))
            .Event(CoinMoveEventTime, () => func?.PlayCoinEffectMoveAnim())
            .Event(CoinNumberEventTime, () => func?.RefreshCoinNumber())
            .Event(ChestProgressEventTime, () => func?.SetChestProgress()));
    }

    /// <summary>
    /// Creates the whole hierarchy in code and stores the parts in the fields that OnInit reads.
    /// Object names matter: the clips find their targets by paths such as
    /// "Panel/Reward/RewardCoin", so a renamed element needs its track path changed as well. Texts
    /// left empty here are filled by OnInit.
    /// </summary>
    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIDailyChallengeDialog>(parent, DialogID.DialogID_UIDailyChallengeDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panelImage = DialogTemplate.Panel(content, new Vector2(1420, 900));
        var panel = panelImage.rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        const string art = "Assets/GameResources/Art/";

        var ribbon = DialogTemplate.Ribbon(panel, 700);
        var title = UIFactory.Label("Title", ribbon.rectTransform, "Daily Challenge", 56, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 8), new Vector2(640, 90));

        dialog._coinNumTMP = Reward.RewardTemplates.CoinCounter(panel, new Vector2(0, 1), new Vector2(200, -110));
        // Depends on how CoinCounter nests its parts: the bar is the label's parent, and the icon
        // is found in it by name. The bar is what bounces on a claim; the icon is passed to the
        // animation component below.
        dialog._coinBar = (RectTransform?)dialog._coinNumTMP.transform.parent;
        dialog._coinIcon = (RectTransform?)dialog._coinBar?.Find("CoinIcon");

        var countDown = UIFactory.Element("CountDown", panel);
        countDown.Place(new Vector2(1, 1), new Vector2(-330, -110), new Vector2(380, 70));
        var clock = UIFactory.Image("Clock", countDown, DialogArt.Load(art + "Icons/icon_clock.png"));
        clock.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(56, 56));
        clock.raycastTarget = false;
        dialog._countDownTimeTMP = UIFactory.Label("CountDownTime", countDown, string.Empty, 40, TextAlignment.MiddleLeft, brown);
        dialog._countDownTimeTMP.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(280, 60));
        dialog._countDownTrans = countDown;

        var rows = UIFactory.Element("ChallengeItems", panel);
        // Tall enough for three rows: 3 times 164 is 492.
        rows.Place(new Vector2(0.5f), new Vector2(RowsX, RowsY), new Vector2(760, 3 * (RowHeight + RowGap)));
        dialog._challengeItemsRectTransform = rows;
        // The three rows sit at 0, -164 and -328. A day with more entries gets its further rows
        // from EnsureRows at the same step.
        dialog._dailyChallengeItems = [.. Enumerable.Range(0, 3).Select(i =>
            UIDailyChallengeItem.Build(rows, "ChallengeItem" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, -i * (RowHeight + RowGap)), new Vector2(740, RowHeight), true, false))];

        // The day's reward, its marks and glow; under it the chest with its seven steps.
        var reward = UIFactory.Element("Reward", panel);
        reward.Place(new Vector2(0.5f), new Vector2(430, 90), new Vector2(360, 300));
        var glow = UIFactory.Image("RewardCoinCircle", reward, DialogArt.Load(art + "Particles/particle_glow.png"));
        glow.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 30), new Vector2(260, 260));
        glow.raycastTarget = false;
        dialog._rewardCoinCircleImage = glow;
        var coin = UIFactory.Image("RewardCoin", reward, DialogArt.Load(art + "Coins/coin_big.png"));
        coin.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 30), new Vector2(170, 170));
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        dialog._addCoinParent = coin.rectTransform;
        dialog._rewardTMP = UIFactory.Label("RewardText", reward, string.Empty, 56, TextAlignment.MiddleCenter, brown);
        dialog._rewardTMP.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 70));
        var ready = UIFactory.Label("RewardWaitClaim", reward, "Ready!", 40, TextAlignment.MiddleCenter, new Color(0.15f, 0.6f, 0.2f));
        ready.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(300, 56));
        dialog._rewardWaitClaim = ready.rectTransform;
        var succ = UIFactory.Image("RewardSuccTag", reward, DialogArt.Load(art + "Icons/icon_check.png"));
        succ.rectTransform.Place(new Vector2(0.5f), new Vector2(90, 90), new Vector2(100, 100));
        succ.raycastTarget = false;
        dialog._rewardSuccTag = succ.rectTransform;

        var chest = UIFactory.Element("Chest", panel);
        chest.Place(new Vector2(0.5f), new Vector2(430, -190), new Vector2(380, 220));
        var box = UIFactory.Image("Box", chest, DialogArt.Load(art + "Chests/chest_daily_closed.png"));
        box.rectTransform.Place(new Vector2(0.5f), new Vector2(-110, 30), new Vector2(140, 140));
        box.preserveAspect = true;
        box.raycastTarget = false;
        var opened = UIFactory.Image("BoxOpen", chest, DialogArt.Load(art + "Chests/chest_daily_open.png"));
        opened.rectTransform.Place(new Vector2(0.5f), new Vector2(-110, 30), new Vector2(140, 140));
        opened.preserveAspect = true;
        opened.raycastTarget = false;
        // Starts hidden; the chest clip below turns it on and the closed box off.
        opened.gameObject.SetActive(false);
        dialog._dailyChallengeChestProgress = UIDailyChallengeItem.Bar(chest, "ChestProgress", new Vector2(0.5f), new Vector2(40, 30), new Vector2(180, 40), "progress_bar_fill_gold.png");
        // Right aligned, and placed 100 units left of the label with the total, each being 100
        // wide. The two meet, so the changing number and the fixed total read as one text such as
        // "3/7".
        dialog._dailyChallengeChestProgressTMP = UIFactory.Label("ChestProgressText", chest, "0", 36, TextAlignment.MiddleRight, brown);
        dialog._dailyChallengeChestProgressTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(-10, 80), new Vector2(100, 50));
        var of = UIFactory.Label("ChestProgressOf", chest, "/" + DailyChallengeData.DailyChallengeChestAmount.ToString(CultureInfo.InvariantCulture), 36, TextAlignment.MiddleLeft, brown);
        of.rectTransform.Place(new Vector2(0.5f), new Vector2(90, 80), new Vector2(100, 50));
        dialog._chestInfoButton = Round(chest, ChestInfoButtonName, "Icons/icon_info.png", "Buttons/button_round_blue_normal.png", new Vector2(175, 30), 64);
        var info = UIFactory.Image("ChestInfo", chest, DialogArt.Load(art + "Panels/panel_toast.png", new Vector4(40)));
        info.type = Engine.UI.ImageType.Sliced;
        info.rectTransform.Place(new Vector2(0.5f), new Vector2(-40, 190), new Vector2(520, 170));
        info.raycastTarget = false;
        dialog._challengeChestInfoTMP = UIFactory.Label("ChestInfoText", info.rectTransform, string.Empty, 30, TextAlignment.MiddleCenter, Color.White);
        dialog._challengeChestInfoTMP.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(480, 140));
        dialog._challengeChestInfoTMP.spriteTable = DialogArt.LoadTextSprites();
        dialog._chestInfoRectTransform = info.rectTransform;

        // The chest has an animator of its own, so its opening can play while the dialog's
        // animator runs the claim clip. Its track paths start from the chest.
        var chestAnimator = chest.Add<Animator>();
        chestAnimator.AddState(new AnimationClip(BoxOpenAnim, 1f)
            .Track("Box", AnimatedProperty.Active, AnimationCurve.Constant(0, 1f, 0))
            .Track("BoxOpen", AnimatedProperty.Active, AnimationCurve.Constant(0, 1f, 1))
            .Track("BoxOpen", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.3f, 1.35f), (1f, 1.1f))));
        dialog._BoxAnimator = chestAnimator;

        // Play, Claim and the success button lie on the same spot, so whoever changes their
        // visibility must leave only one of them active.
        dialog._playButton = DialogTemplate.Button(panel, PlayButtonName, "Play", new Vector2(360, 120));
        dialog._playButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(360, 120));
        dialog._claimButton = DialogTemplate.Button(panel, ClaimButtonName, "Claim", new Vector2(360, 120), DialogArt.ButtonBlue);
        dialog._claimButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(360, 120));
        dialog._challengeSuccButton = DialogTemplate.Button(panel, SuccButtonName, string.Empty, new Vector2(460, 120), "Assets/GameResources/Art/Buttons/button_disabled.png");
        dialog._challengeSuccButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(460, 120));
        var succLabel = dialog._challengeSuccButton.rectTransform.Find("Label") as RectTransform;
        // The button was created with an empty label, which now becomes the left half of the line
        // "Next in 5 h 42 m"; the time is a label of its own, so a redraw touches only that part.
        // If no label is found, the time stands alone.
        if (succLabel?.gameObject.GetComponent<Text>() is { } label)
        {
            label.text = "Next in";
            label.fontSize = 36;
            label.alignment = TextAlignment.MiddleLeft;
            succLabel.Place(new Vector2(0.5f), new Vector2(-40, 0), new Vector2(340, 100));
        }

        dialog._challengeSuccButtonCountDownTimeTMP = UIFactory.Label("SuccCountDownTime", dialog._challengeSuccButton.rectTransform, string.Empty, 40, TextAlignment.MiddleRight, Color.White);
        dialog._challengeSuccButtonCountDownTimeTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(40, 0), new Vector2(340, 100));

        dialog._closeButton = Round(panel, CloseButtonName, "Icons/icon_close.png", "Buttons/button_round_red_normal.png", new Vector2(640, 380), 104);

        // Stretched over the panel and added after the panel's other children; the animation
        // component receives it as its fly layer.
        var fly = UIFactory.Element("FlyLayer", panel).Stretch();
        var func = content.Add<UIDailyContentAnimFunc>();
        // The component gets the very same labels and bar as the dialog, so its events carry on
        // from the values OnInit has shown. Its coin prefab is set in OnInit, not here.
        func._dailyChallengeChestProgress = dialog._dailyChallengeChestProgress;
        func._dailyChallengeChestProgressTMP = dialog._dailyChallengeChestProgressTMP;
        func._coinNumTMP = dialog._coinNumTMP;
        func._rewardCoinTrans = coin.rectTransform;
        func._coinTrans = dialog._coinIcon;
        func._flyLayer = fly;
        dialog._animFunc = func;

        // The claim state is left out here, because its events must call the component of the
        // particular instance; EnsureClaimClip adds it.
        var animator = content.Add<Animator>();
        // Begins and ends at the same scale, so the loop has no visible jump. The ready clip is
        // closed in the same way.
        animator.AddState(new AnimationClip(IdleAnim, 2f, loop: true)
            .Track("Panel/Reward/RewardCoin", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (1f, 1.04f), (2f, 1f))));
        animator.AddState(new AnimationClip(ReadyClaimAnim, 1.2f, loop: true)
            .Track("Panel/" + ClaimButtonName, AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.6f, 1.06f), (1.2f, 1f)))
            .Track("Panel/Reward/RewardCoin", AnimatedProperty.RotationZ, AnimationCurve.Smooth((0, -5f), (0.6f, 5f), (1.2f, -5f))));
        animator.AddState(new AnimationClip(CloseAnim, CloseAnimTime)
            .Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, CloseAnimTime, 0.85f)));
        dialog._DailyChallengeAnimator = animator;
        return dialog.gameObject;
    }

    /// <summary>
    /// A square button made of a plate and an icon on top. The icon takes 0.55 of the size, so 57.2
    /// for a button of 104. Both pictures ignore pointer hits and leave them to the button's own
    /// element.
    /// </summary>
    private static UIButtonPro Round(RectTransform parent, string name, string icon, string plate, Vector2 position, float size)
    {
        const string art = "Assets/GameResources/Art/";
        var rt = UIFactory.Element(name, parent);
        rt.Place(new Vector2(0.5f), position, new Vector2(size, size));
        var button = rt.Add<UIButtonPro>();
        var back = UIFactory.Image("Image", rt, DialogArt.Load(art + plate));
        back.rectTransform.Stretch();
        back.raycastTarget = false;
        button.graphicImage = back;
        // Only the plate is listed for the button's graphic tween; the icon is not part of it.
        button.TweenGraphicImage.Add(back);
        var picture = UIFactory.Image("Icon", rt, DialogArt.Load(art + icon));
        picture.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 3), new Vector2(size * 0.55f, size * 0.55f));
        picture.raycastTarget = false;
        return button;
    }
}
