/*
 * Plays the reward sequence after a timed level is passed, as three clips chained by their own end
 * events. OnInit fills the labels from the view model, holds the ordinary coins back from the
 * shown balance with a negative prop offset and starts OpenAnim. Its end launches the coins and
 * triggers CloseAnim, whose end triggers PiggyBankAnim, where the storage amount counts down. Two
 * events in that last clip raise the frame flags that ITimedChallengeExcellentDialog's users can
 * read, and its end closes the dialog. OnRecycle clears the offset if the count never got that
 * far.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>
/// A timed level passed: its coins fly to the counter, its storage coins drop into the piggy bank, and its animation
/// tells the play screen when to fade out and when to go back to the map.
/// </summary>
public sealed class UILimitChallengeExcellentDialog : DialogBase, ITimedChallengeExcellentDialog
{
    public const string OpenAnim = "UILimitChallengeExcellentDialogOpenAnim";
    public const string CloseAnim = "UILimitChallengeExcellentDialogCloseAnim";
    public const string PiggyBankAnim = "UILimitChallengeExcellentDialogPiggyBankAnim";
    public const string CloseTrigger = "UI_Dialog_LimitChallengeExcellent_Close";
    public const string PiggyBankTrigger = "UI_Dialog_LimitChallengeExcellent_PiggyBank";
    public const string StorageFormat = "+{0}";
    public const string PotFormat = "<size=125%><sprite=4></size> {0}";

    // Where the template's animation events fall.
    public const float OpenLength = 0.6f;
    /// <summary>
    /// CloseAnim does not close the dialog: it covers the time in which the coins fly and are
    /// counted, and then hands over to PiggyBankAnim. The three clips together last 0.6 + 1.9 + 2.1
    /// = 4.6 s.
    /// </summary>
    public const float CloseLength = 1.9f;
    public const float PiggyBankLength = 2.1f;
    public const float PiggyCoinChangeAt = 0.35f;
    /// <summary>
    /// Event times count from the start of their own clip. This one falls about 0.6 + 1.9 + 1.0 =
    /// 3.5 s after opening, and the cut scene flag 0.2 s later.
    /// </summary>
    public const float AlphaExitAt = 1.0f;
    public const float CutSceneAt = 1.2f;

    /// <summary>
    /// Parsed once, because PlayCoinNumberAnim formats with it on every frame of the countdown.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_storage = System.Text.CompositeFormat.Parse(StorageFormat);
    private static readonly System.Text.CompositeFormat s_pot = System.Text.CompositeFormat.Parse(PotFormat);

    public Text? _rewardCoin;
    public Text? _rewardBoxCoinNum;
    public Text? _rewardBoxCoin;
    public GameObject? _flyCoinPrefab;
    public RectTransform? _flyCoinParent;
    public RectTransform? _tailOriginTrs;
    public RectTransform? _tailTargetTrs;
    public Text? _coinNum;
    public RectTransform? _coinIcon;
    public RectTransform? _lightTrs;
    public RectTransform? _excellentContent;
    public RectTransform? _coinBoxAnimContent;
    public AdaptCoinPosition? _adaptCoinPosition;
    public Animator? _animator;
    public UILimitChallengeExcellentViewModel? viewModel;

    /// <summary>
    /// Identifies the offset that keeps the ordinary coins out of the counter until they land.
    /// Storage coins have no offset, as they go to the pot and not to the balance.
    /// </summary>
    private int _offsetID;

    /// <summary>
    /// Stays true from its clip event until the next OnInit, so a reader that looks some frames
    /// late still sees it.
    /// </summary>
    public bool IsCutSceneFrameTrigger { get; private set; }

    public bool IsPlayScreenAlphaExitFrameTrigger { get; private set; }

    public string CoinNumText => _coinNum?.text ?? string.Empty;

    public string RewardBoxCoinText => _rewardBoxCoin?.text ?? string.Empty;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AddClips();
        // Both flags are cleared before OpenAnim starts, since a reused dialog would otherwise
        // report the frames of its previous run.
        IsCutSceneFrameTrigger = false;
        IsPlayScreenAlphaExitFrameTrigger = false;
        // A missing or wrongly typed argument gives an empty model, so the dialog still runs its
        // whole sequence with 0 coins.
        viewModel = userData as UILimitChallengeExcellentViewModel ?? new UILimitChallengeExcellentViewModel();
        _rewardCoin?.text = viewModel.OrdinaryRewardCoinNum.ToString(CultureInfo.InvariantCulture);
        // Called after the amount is set, so that the layout works with the new text. The event at
        // time 0 of OpenAnim calls it once more.
        AdaptPosition();
        // The balance must already include these coins. With a balance of 300 and a reward of 20,
        // the counter opens at 280 and climbs to 300.
        _offsetID = PropOffsetService.Instance.AddPropOffset(Prop.Coins, -viewModel.OrdinaryRewardCoinNum);
        TimedCoinCounter.Show(_coinNum, TimedCoinCounter.ShownCoins());
        _rewardBoxCoin?.text = string.Format(CultureInfo.InvariantCulture, s_storage, viewModel.StorageRewardCoinNum);
        // Read once for the label. The countdown changes only the +N text, so this total stays as
        // it is while the dialog is open.
        var pot = GameService.Instance.UserData?.TimedChallengeData.TimedChallengeProgressData.PiggyRankCoinNum ?? 0;
        _rewardBoxCoinNum?.text = string.Format(CultureInfo.InvariantCulture, s_pot, pot);
        _animator?.Play(OpenAnim);
    }

    // Clips are shared between copies of a template, so each dialog adds the ones whose events call it.
    private void AddClips()
    {
        // The clip events call methods of this instance, so they are added once for each dialog
        // and kept when it is reused.
        if (_animator is null || _animator.HasState(OpenAnim))
            return;
        _animator.AddState(new AnimationClip(OpenAnim, OpenLength)
            .Track("ExcellentContent", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 0.3f), (0.35f, 1.1f), (OpenLength, 1f)))
            .Event(0, AdaptPosition)
            .Event(OpenLength, OnLimitChallengeExcellentDialogOpenEnd));
        _animator.AddState(new AnimationClip(CloseAnim, CloseLength)
            .Track("ExcellentContent/Light", AnimatedProperty.RotationZ, AnimationCurve.Linear(0, 0, CloseLength, -90))
            .Event(CloseLength, OnLimitChallengeExcellentDialogCloseEnd));
        _animator.AddState(new AnimationClip(PiggyBankAnim, PiggyBankLength)
            .Track("ExcellentContent", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, 0.3f, 0f))
            .Track("CoinBoxAnimContent", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 0.6f), (0.3f, 1.15f), (0.5f, 1f)))
            .Event(PiggyCoinChangeAt, OnLimitChallengeExcellentDialogPiggyBankCoinChange)
            .Event(AlphaExitAt, OnLimitChallengePlayScreenAlphaExitFrame)
            .Event(CutSceneAt, OnLimitChallengeExcellentDialogCutSceneFrame)
            .Event(PiggyBankLength, OnLimitChallengeExcellentDialogPiggyBankEnd));
        // The triggers are fired by OnLimitChallengeExcellentDialogOpenEnd and
        // OnLimitChallengeExcellentDialogCloseEnd, which fixes the order open, close, piggy bank.
        _animator.AddTransition(null, CloseTrigger, CloseAnim);
        _animator.AddTransition(null, PiggyBankTrigger, PiggyBankAnim);
    }

    public void AdaptPosition() => _adaptCoinPosition?.AdaptPosition();

    public void OnLimitChallengeExcellentDialogOpenEnd()
    {
        // The light turns in CloseAnim while the coins fly. The count begins after 0.7 s and takes
        // about five frames, well inside the 1.9 s of that clip.
        _animator?.SetTrigger(CloseTrigger);
        TimedCoinCounter.FlyCoins(_flyCoinParent, _tailOriginTrs, _tailTargetTrs);
        StartCoroutine(AddCoinAnimCtrl());
    }

    public void OnLimitChallengeExcellentDialogCloseEnd() => _animator?.SetTrigger(PiggyBankTrigger);

    /// <summary>
    /// Starts 0.35 s into the clip, when CoinBoxAnimContent has just passed its largest scale of
    /// 1.15 and its labels can be read.
    /// </summary>
    public void OnLimitChallengeExcellentDialogPiggyBankCoinChange() => StartCoroutine(PlayCoinNumberAnim());

    public void OnLimitChallengePlayScreenAlphaExitFrame() => IsPlayScreenAlphaExitFrameTrigger = true;

    public void OnLimitChallengeExcellentDialogCutSceneFrame() => IsCutSceneFrameTrigger = true;

    public void OnLimitChallengeExcellentDialogPiggyBankEnd()
    {
        // Something else may have closed the dialog before its last clip ended, and it must not be
        // closed twice.
        if (!isClosed)
            Close();
    }

    /// <summary>
    /// Clears _offsetID after the flight and then steps the counter. A reward of 20 gives a step of
    /// 4, so the offsets shown are -16, -12, -8 and -4, followed by the final 0.
    /// </summary>
    public IEnumerator AddCoinAnimCtrl() => TimedCoinCounter.AddCoinAnimCtrl(_coinNum, _coinIcon, _offsetID);

    /// <summary>The drop into the pot counts down to +0 in about five frames.</summary>
    public IEnumerator PlayCoinNumberAnim()
    {
        // For 30 the step is 6 and the label shows +24, +18, +12, +6 and +0. For 0 the loop yields
        // nothing and the label keeps the +0 from OnInit.
        foreach (var n in TimedCoinCounter.CountDown(viewModel?.StorageRewardCoinNum ?? 0))
        {
            _rewardBoxCoin?.text = string.Format(CultureInfo.InvariantCulture, s_storage, n);
            yield return null;
        }
    }

    public override void OnRecycle()
    {
        base.OnRecycle();

        // Coins whose count never ran still reach the counters.
        PropOffsetService.Instance.ClearPropOffset(_offsetID);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILimitChallengeExcellentDialog>(parent, DialogID.DialogID_UILimitChallengeExcellentDialog);
        // The dialog brings its own OpenAnim, so the one of the base is turned off.
        dialog._playOpenAnim = false;
        var content = DialogTemplate.ContentOf(dialog);
        const string art = "Assets/GameResources/Art/";
        var brown = new Color(0.35f, 0.2f, 0.1f);

        // The name is part of the clip paths in AddClips, as are Light and CoinBoxAnimContent.
        // Renaming or moving one of these elements means changing its track too.
        dialog._excellentContent = UIFactory.Element("ExcellentContent", content);
        dialog._excellentContent.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(900, 700));
        dialog._lightTrs = UIFactory.Image("Light", dialog._excellentContent, DialogArt.Load(art + "Particles/particle_glow.png"), new Color(1, 0.9f, 0.4f, 0.6f)).rectTransform;
        dialog._lightTrs.Place(new Vector2(0.5f), new Vector2(0, 60), new Vector2(640, 640));
        var panel = DialogTemplate.Panel(dialog._excellentContent, new Vector2(860, 560)).rectTransform;
        var title = UIFactory.Label("Title", panel, "Excellent!", 72, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(760, 100));
        var pair = UIFactory.Element("RewardPair", panel);
        pair.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(500, 110));
        var coinIcon = UIFactory.Image("RewardCoinIcon", pair, DialogArt.Load(art + "Coins/icon_coin.png"));
        coinIcon.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        coinIcon.raycastTarget = false;
        dialog._rewardCoin = UIFactory.Label("RewardCoin", pair, string.Empty, 72, TextAlignment.MiddleLeft, brown);
        dialog._rewardCoin.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(220, 100));
        dialog._adaptCoinPosition = pair.Add<AdaptCoinPosition>();
        dialog._adaptCoinPosition._coinIcon = coinIcon.rectTransform;
        dialog._adaptCoinPosition._coinNumber = dialog._rewardCoin.rectTransform;
        dialog._tailOriginTrs = coinIcon.rectTransform;

        dialog._coinBoxAnimContent = UIFactory.Element("CoinBoxAnimContent", content);
        dialog._coinBoxAnimContent.Place(new Vector2(0.5f), new Vector2(0, 0), new Vector2(600, 600));
        // Hidden at scale 0 until PiggyBankAnim scales it up from 0.6, so the piggy bank does not
        // show behind the reward panel.
        dialog._coinBoxAnimContent.localScale = Vector3.Zero;
        var piggy = UIFactory.Image("Piggy", dialog._coinBoxAnimContent, DialogArt.Load(art + "Coins/piggy_bank_full.png"));
        piggy.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(360, 360));
        piggy.raycastTarget = false;
        dialog._rewardBoxCoin = UIFactory.Label("RewardBoxCoin", dialog._coinBoxAnimContent, string.Empty, 64, TextAlignment.MiddleCenter, new Color(1, 0.85f, 0.2f));
        dialog._rewardBoxCoin.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 270), new Vector2(400, 90));
        dialog._rewardBoxCoinNum = UIFactory.Label("RewardBoxCoinNum", dialog._coinBoxAnimContent, string.Empty, 56, TextAlignment.MiddleCenter, Color.White);
        dialog._rewardBoxCoinNum.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -200), new Vector2(420, 90));
        // PotFormat contains a sprite tag, which needs this table to find its picture.
        dialog._rewardBoxCoinNum.spriteTable = DialogArt.LoadTextSprites();

        dialog._coinNum = RewardTemplates.CoinCounter(content, new Vector2(0.5f, 1), new Vector2(0, -60));
        var counter = (RectTransform)dialog._coinNum.transform.parent!;
        // Found by name beside the counter's number. The same icon serves as the target of the
        // flying coins and as the one that pulses when they land.
        dialog._coinIcon = (RectTransform)counter.Find("CoinIcon")!;
        dialog._tailTargetTrs = dialog._coinIcon;
        dialog._flyCoinParent = UIFactory.Element("FlyCoinParent", content).Stretch();
        // Must sit on the content element, from which the track paths start.
        dialog._animator = content.Add<Animator>();
        return dialog.gameObject;
    }
}
