/*
 * Shows a chest that is opened and claimed in two separate presses. The opener calls Init for a
 * chapter chest or InitChallengeChest for the daily one; each fills the texts, shows the matching
 * chest and starts DelayAddEvent, which binds both buttons after WireDelay. Tapping the chest only
 * fires the Open trigger, and the open state then brings up the claim button. The claim raises
 * CloseAnimBegin, fires the Close trigger and calls Close after CloseDelay. Visibility of the tap
 * area, hint, lid and claim button is driven by the animator's clips built in BuildTemplate, so
 * the click handlers do not set it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Meta.RewardBox;

/// <summary>
/// A closed chest the player taps open and claims: a chapter chest (coins and a key) or the daily-challenge chest
/// (coins). The rewards are granted before it opens; its claim raises the flag its opener waits on before the flights.
/// </summary>
public sealed class UIVrelBoxDialog : DialogBase
{
    public const string ClaimButtonName = "BoxClaimButton";
    public const string TapToOpenButtonName = "BoxTapToOpen";
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";
    public const string ClosedState = "BoxClosed";
    public const string OpenState = "BoxOpen";
    public const string CloseState = "BoxClose";
    /// <summary>
    /// {0} takes the coins, while the single key is fixed text; RewardContentFormat fixes its key
    /// count in the same way.
    /// </summary>
    public const string ChapterRewardFormat = "<size=115%><sprite=4></size> {0}   <size=120%><sprite=5></size> x1";
    public const string DailyRewardFormat = "<size=115%><sprite=4></size> {0}";
    /// <summary>
    /// Doubled braces are escapes for literal ones, so 120 coins give {coin:120, key:1}.
    /// </summary>
    public const string RewardContentFormat = "{{coin:{0}, key:1}}";
    public const float WireDelay = 1f;
    /// <summary>
    /// Both the length of the close clip and the wait before Close, so the two end together.
    /// </summary>
    public const float CloseDelay = 1f / 3;

    private static readonly System.Text.CompositeFormat s_chapterReward = System.Text.CompositeFormat.Parse(ChapterRewardFormat);
    private static readonly System.Text.CompositeFormat s_dailyReward = System.Text.CompositeFormat.Parse(DailyRewardFormat);
    private static readonly System.Text.CompositeFormat s_rewardContent = System.Text.CompositeFormat.Parse(RewardContentFormat);

    public UIButtonPro? _claimButton;
    public UIButtonPro? _tapToOpenButton;
    public Text? _rewardTMP;
    public Text? _coinNumTMP;
    public Animator? _animator;
    public RectTransform? _coinRewardIconTrans;
    public RectTransform? _keyRewardIconTrans;
    public RectTransform? _vrelBox;
    public RectTransform? _dailyTaskBox;

    /// <summary>
    /// 0 marks the daily chest; the claim reports to the tracker only for other values.
    /// </summary>
    public int boxId;

    /// <summary>Raised when the player claims, a third of a second before the dialog is gone.</summary>
    public bool CloseAnimBegin { get; set; }

    public RectTransform? CoinRewardIconTrans => _coinRewardIconTrans;

    public RectTransform? KeyRewardIconTrans => _keyRewardIconTrans;

    /// <summary>
    /// Without the marker the dialog's own position is used, as for the key below.
    /// </summary>
    public Vector3 CoinRewardIconPosition => (_coinRewardIconTrans ?? transform).position;

    public Vector3 KeyRewardIconPosition => (_keyRewardIconTrans ?? transform).position;

    public string RewardText => _rewardTMP?.text ?? string.Empty;

    public string CoinNumText => _coinNumTMP?.text ?? string.Empty;

    /// <summary>The chapter chest: its coins and one key.</summary>
    public void Init(int boxId, int chapterBoxRewardCoinNum)
    {
        this.boxId = boxId;
        _rewardTMP?.text = string.Format(CultureInfo.InvariantCulture, s_chapterReward, chapterBoxRewardCoinNum);
        var content = string.Format(CultureInfo.InvariantCulture, s_rewardContent, chapterBoxRewardCoinNum);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowOpenBox).ShowOpenBox(boxId, content).Send();
        ShowCoins();
        // Both chests are set each time, since the template leaves both active and they fill the
        // same box.
        _vrelBox?.gameObject.SetActive(true);
        _dailyTaskBox?.gameObject.SetActive(false);
        StartCoroutine(DelayAddEvent(WireDelay));
    }

    /// <summary>The daily-challenge chest: coins only; <paramref name="offsetId"/> is not used.</summary>
    public void InitChallengeChest(int offsetId, int dailyChallengeBoxRewardCoinNum)
    {
        // Set explicitly so that no chapter id remains and the claim skips the chapter tracking.
        boxId = 0;
        _rewardTMP?.text = string.Format(CultureInfo.InvariantCulture, s_dailyReward, dailyChallengeBoxRewardCoinNum);
        ShowCoins();
        _dailyTaskBox?.gameObject.SetActive(true);
        _vrelBox?.gameObject.SetActive(false);
        StartCoroutine(DelayAddEvent(WireDelay));
    }

    private void ShowCoins()
    {
        // The reward is already in the user's coins, so the pending offset is added to show the
        // balance before it: 900 coins with an offset of -200 show as 700. With no user the coins
        // count as 0.
        var coins = (GameService.Instance.UserData?.Coins ?? 0) + PropOffsetService.Instance.GetPropOffset(Prop.Coins);
        _coinNumTMP?.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Both handlers are dropped, so on a later opening the buttons stay dead until
        // DelayAddEvent binds them again.
        _claimButton?.onClick = null;
        _tapToOpenButton?.onClick = null;
    }

    public IEnumerator DelayAddEvent(float t)
    {
        // Zero or a negative time skips the wait, and the buttons are bound without a pause.
        if (t > 0)
            yield return new WaitForSeconds(t);
        // Both buttons are bound together; what keeps a claim from coming before the opening is
        // the closed state, which holds the claim button inactive.
        _claimButton?.onClick = OnClaimButtonClicked;
        _tapToOpenButton?.onClick = OnTapToOpenClicked;
    }

    public IEnumerator DelayClose(float t)
    {
        // As in DelayAddEvent, zero or less closes without a wait.
        if (t > 0)
            yield return new WaitForSeconds(t);
        Close();
    }

    private void OnTapToOpenClicked() => _animator?.SetTrigger(OpenTrigger);

    /// <summary>The claim; a second press while the dialog closes is ignored, so the counters count one claim.</summary>
    public void OnClaimButtonClicked()
    {
        if (CloseAnimBegin)
            return;
        // Raised ahead of the closing clip, so a waiting opener can go on while the chest is still
        // shrinking on screen.
        CloseAnimBegin = true;
        if (boxId != 0)
        {
            TrackService.Instance.OpenBox(boxId);
            TrackService.Instance.GetBoxReward(boxId);
        }

        _animator?.SetTrigger(CloseTrigger);
        StartCoroutine(DelayClose(CloseDelay));
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIVrelBoxDialog>(parent, DialogID.DialogID_UIVrelBoxDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(860, 760)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        const string art = "Assets/GameResources/Art/";

        var title = UIFactory.Label("Title", panel, "Chest", 56, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(640, 90));

        // The common parent of both chests: the scale tracks act on it, so they work for whichever
        // chest is shown.
        var box = UIFactory.Element("Box", panel);
        box.Place(new Vector2(0.5f), new Vector2(0, 110), new Vector2(320, 320));
        dialog._vrelBox = Chest(box, "VrelBox", art + "Chests/chest_3_closed.png", art + "Chests/chest_3_open.png");
        dialog._dailyTaskBox = Chest(box, "DailyTaskBox", art + "Chests/chest_daily_closed.png", art + "Chests/chest_daily_open.png");

        dialog._rewardTMP = UIFactory.Label("RewardText", panel, string.Empty, 60, TextAlignment.MiddleCenter, brown);
        dialog._rewardTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -110), new Vector2(700, 90));
        dialog._rewardTMP.spriteTable = DialogArt.LoadTextSprites();
        // The two markers sit 150 left and 75 right of the reward text's centre and feed the
        // position properties for the coin and key flights.
        dialog._coinRewardIconTrans = UIFactory.Element("CoinRewardIcon", dialog._rewardTMP.rectTransform);
        dialog._coinRewardIconTrans.Place(new Vector2(0.5f), new Vector2(-150, 0), new Vector2(60, 60));
        dialog._keyRewardIconTrans = UIFactory.Element("KeyRewardIcon", dialog._rewardTMP.rectTransform);
        dialog._keyRewardIconTrans.Place(new Vector2(0.5f), new Vector2(75, 0), new Vector2(60, 60));

        dialog._coinNumTMP = Reward.RewardTemplates.CoinCounter(content, new Vector2(0, 1), new Vector2(40, -30));

        // At 760 by 560 the tap area is much larger than the 320-unit chest, so a near miss still
        // opens it.
        var tap = UIFactory.Element(TapToOpenButtonName, panel);
        tap.Place(new Vector2(0.5f), new Vector2(0, 60), new Vector2(760, 560));
        dialog._tapToOpenButton = tap.Add<UIButtonPro>();
        // A clear colour keeps the button out of sight, leaving the chest behind it visible.
        dialog._tapToOpenButton.color = Color.Clear;
        var hint = UIFactory.Label("TapHint", panel, "Tap to open", 44, TextAlignment.MiddleCenter, brown);
        hint.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(600, 80));

        // Occupies the same strip at the foot of the panel as the tap hint; the clips below keep
        // the hint to the closed state and the button to the open one.
        dialog._claimButton = DialogTemplate.Button(panel, ClaimButtonName, "Claim", new Vector2(360, 120));
        dialog._claimButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(360, 120));

        // Closed: the tap area and its hint; open: the lid up and the claim button; close: the chest sinks away.
        var animator = content.Add<Animator>();
        // Constant takes start, end and value, so a last argument of 1 keeps an element on and 0
        // keeps it off. The loop swells the chest to 1.04 and back once a second to invite the
        // tap.
        animator.AddState(new AnimationClip(ClosedState, 1f, loop: true)
            .Track("Panel/" + TapToOpenButtonName, AnimatedProperty.Active, AnimationCurve.Constant(0, 1, 1))
            .Track("Panel/TapHint", AnimatedProperty.Active, AnimationCurve.Constant(0, 1, 1))
            .Track("Panel/" + ClaimButtonName, AnimatedProperty.Active, AnimationCurve.Constant(0, 1, 0))
            .Track("Panel/Box", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.5f, 1.04f), (1f, 1f))));
        // The claim button's track climbs from 0 to 1 over 0.4 seconds, unlike the other switches,
        // which hold one value from the start. Both chests get their lids swapped, though only the
        // active one is seen. The box overshoots to 1.2 and rests at 1.1.
        animator.AddState(new AnimationClip(OpenState, 0.4f)
            .Track("Panel/" + TapToOpenButtonName, AnimatedProperty.Active, AnimationCurve.Constant(0, 0.4f, 0))
            .Track("Panel/TapHint", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.4f, 0))
            .Track("Panel/" + ClaimButtonName, AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.4f, 1))
            .Track("Panel/Box/VrelBox/Closed", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.4f, 0))
            .Track("Panel/Box/VrelBox/Opened", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.4f, 1))
            .Track("Panel/Box/DailyTaskBox/Closed", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.4f, 0))
            .Track("Panel/Box/DailyTaskBox/Opened", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.4f, 1))
            .Track("Panel/Box", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.2f, 1.2f), (0.4f, 1.1f))));
        // Starts at 1.1, where the open clip leaves the box, so the chest does not jump when the
        // claim is pressed.
        animator.AddState(new AnimationClip(CloseState, CloseDelay)
            .Track("Panel/Box", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1.1f, CloseDelay, 0.6f)));
        // Open leads only out of the closed state, while Close is added without a source state and
        // so is not tied to the open one.
        animator.AddTransition(ClosedState, OpenTrigger, OpenState);
        animator.AddTransition(null, CloseTrigger, CloseState);
        animator.defaultState = ClosedState;
        dialog._animator = animator;
        return dialog.gameObject;
    }

    /// <summary>
    /// Lays the closed and open pictures over each other under one root, which the caller shows or
    /// hides as a whole. The child names Closed and Opened are part of the paths in the open clip
    /// and must stay in step with them.
    /// </summary>
    private static RectTransform Chest(RectTransform parent, string name, string closedArt, string openArt)
    {
        var root = UIFactory.Element(name, parent).Stretch();
        var closed = UIFactory.Image("Closed", root, DialogArt.Load(closedArt));
        closed.rectTransform.Stretch();
        closed.raycastTarget = false;
        var opened = UIFactory.Image("Opened", root, DialogArt.Load(openArt));
        opened.rectTransform.Stretch();
        opened.raycastTarget = false;
        // The open picture starts hidden, so the chest looks shut before any clip has played.
        opened.gameObject.SetActive(false);
        return root;
    }
}
