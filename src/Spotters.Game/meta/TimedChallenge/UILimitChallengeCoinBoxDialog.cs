/*
 * Pays out a claimed pot on screen and then leads the player off the challenge map. OnInit takes
 * the coin amount as its argument, hides it from the shown balance with a negative prop offset and
 * starts OpenAnim. Clip events drive the rest: they lay out the reward, launch the coins with the
 * count, and finally reveal the close button. That button fires CloseTrigger, and the end of
 * CloseAnim closes this dialog and tells the map dialog, if there is one, to play its closing
 * scene. OnRecycle clears the offset for the case that the count was cut short.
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
using Spotters.Game.Services.Audio;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>The claimed pot pays out on the map: its coins fly to the counter, then the dialog and the map close.</summary>
public sealed class UILimitChallengeCoinBoxDialog : DialogBase
{
    public const string CloseButtonName = "TimedCoinBoxCloseButton";
    public const string OpenAnim = "UILimitChallengeCoinBoxDialogOpenAnim";
    public const string CloseAnim = "UILimitChallengeCoinBoxDialogCloseAnim";
    public const string CloseTrigger = "UI_Dialog_LimitChallengeCoinBox_Close";

    // Where the template's animation events fall.
    public const float OpenLength = 1.6f;
    /// <summary>
    /// The count waits another CoinFlight (0.7 s) after this, so it starts about 1.2 s in, before
    /// the close button appears at 1.6 s.
    /// </summary>
    public const float AddCoinAt = 0.5f;
    public const float CloseLength = 0.3f;

    public Text? _rewardCoin;
    public GameObject? _flyCoinPrefab;
    public RectTransform? _flyCoinParent;
    public RectTransform? _tailOriginTrs;
    public RectTransform? _tailTargetTrs;
    public Text? _coinNum;
    public UIButtonPro? _closeBtn;
    public RectTransform? _coinIcon;
    public AdaptCoinPosition? _adaptCoinPosition;
    public Animator? _animator;

    /// <summary>
    /// Set in OnInit and cleared by the count or by OnRecycle, whichever comes first. While it
    /// stands, the shown balance lacks the coins in flight.
    /// </summary>
    private int _offsetID;
    private bool _closing;

    public string CoinNumText => _coinNum?.text ?? string.Empty;

    /// <summary>
    /// Turns true when OnCloseTextAnimEnd binds the handler and false again when OnRecycle drops
    /// it.
    /// </summary>
    public bool CloseBound => _closeBtn?.onClick is not null;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AddClips();
        _closing = false;
        _closeBtn?.gameObject.SetActive(false);
        var coins = userData is int n ? n : 0;
        // The coins must already be in the user's balance. With 500 coins of which 120 came from
        // the pot, the offset of -120 makes the counter start at 380. An argument that is not an
        // int counts as 0 coins.
        _offsetID = PropOffsetService.Instance.AddPropOffset(Prop.Coins, -coins);
        TimedCoinCounter.Show(_coinNum, TimedCoinCounter.ShownCoins());
        _rewardCoin?.text = coins.ToString(CultureInfo.InvariantCulture);
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.SuccessLevelCelebrateAudioClip, audio.SuccessLevelCelebrateAudioClipVolumeScale);
        _animator?.Play(OpenAnim);
    }

    // Clips are shared between copies of a template, so each dialog adds the ones whose events call it.
    private void AddClips()
    {
        // The events below are bound to this instance, so a reused dialog that already has
        // OpenAnim must not add its clips again.
        if (_animator is null || _animator.HasState(OpenAnim))
            return;
        _animator.AddState(new AnimationClip(OpenAnim, OpenLength)
            .Track("Panel", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 0.3f), (0.3f, 1.1f), (0.5f, 1f)))
            .Event(0, AdaptPosition)
            .Event(AddCoinAt, OnAnimActionPlayAddCoinAnim)
            .Event(OpenLength, OnCloseTextAnimEnd));
        _animator.AddState(new AnimationClip(CloseAnim, CloseLength)
            .Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, CloseLength, 0.7f))
            .Event(CloseLength, OnCloseDialogAnimEnd));
        _animator.AddTransition(null, CloseTrigger, CloseAnim);
    }

    public void AdaptPosition() => _adaptCoinPosition?.AdaptPosition();

    public void OnAnimActionPlayAddCoinAnim()
    {
        TimedCoinCounter.FlyCoins(_flyCoinParent, _tailOriginTrs, _tailTargetTrs);
        // The count starts even if FlyCoins returned early for want of a template or a transform,
        // so the counter still reaches the real balance.
        StartCoroutine(AddCoinAnimCtrl());
    }

    /// <summary>Only now can the player close the box.</summary>
    public void OnCloseTextAnimEnd()
    {
        _closeBtn?.gameObject.SetActive(true);
        // Bound only now, so a press cannot start CloseAnim while the coins are still being
        // counted in.
        _closeBtn?.onClick = PlayCloseDialogAnim;
    }

    public void PlayCloseDialogAnim()
    {
        // The handler stays bound while CloseAnim runs, so a second press in those 0.3 s ends
        // here.
        if (_closing)
            return;
        _closing = true;
        _animator?.SetTrigger(CloseTrigger);
        // The component sits on the RewardPair element, so this hides the coin icon and the amount
        // together.
        _adaptCoinPosition?.gameObject.SetActive(false);
    }

    public void OnCloseDialogAnimEnd()
    {
        // If something else closed the dialog during CloseAnim, the map is not told to close
        // either.
        if (isClosed)
            return;
        Close();
        (UIManager.Instance.GetDialog(DialogID.DialogID_UITimedChallengeMapDialog) as UITimedChallengeMapDialog)?.PlayCutSceneCloseDialog();
    }

    /// <summary>
    /// For a pot of 120 the offset goes from -120 to 0 in steps of 24, so the counter adds -96,
    /// -72, -48, -24 and 0 to the balance on successive frames.
    /// </summary>
    public IEnumerator AddCoinAnimCtrl() => TimedCoinCounter.AddCoinAnimCtrl(_coinNum, _coinIcon, _offsetID);

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Without this, a reused dialog would carry the old handler into its next opening and
        // could be closed before OpenAnim ends.
        _closeBtn?.onClick = null;

        // Coins whose count never ran still reach the counters.
        PropOffsetService.Instance.ClearPropOffset(_offsetID);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILimitChallengeCoinBoxDialog>(parent, DialogID.DialogID_UILimitChallengeCoinBoxDialog);
        // OnInit plays OpenAnim itself, so the opening animation of the base is turned off.
        dialog._playOpenAnim = false;
        var content = DialogTemplate.ContentOf(dialog);
        const string art = "Assets/GameResources/Art/";
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var panel = DialogTemplate.Panel(content, new Vector2(900, 720)).rectTransform;
        var title = UIFactory.Label("Title", panel, "Piggy bank!", 64, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(760, 90));
        var box = UIFactory.Image("Box", panel, DialogArt.Load(art + "Chests/chest_timed_open.png"));
        box.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 90), new Vector2(300, 300));
        box.raycastTarget = false;
        var pair = UIFactory.Element("RewardPair", panel);
        pair.Place(new Vector2(0.5f), new Vector2(0, -120), new Vector2(500, 110));
        var coinIcon = UIFactory.Image("RewardCoinIcon", pair, DialogArt.Load(art + "Coins/icon_coin.png"));
        coinIcon.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(90, 90));
        coinIcon.raycastTarget = false;
        dialog._rewardCoin = UIFactory.Label("RewardCoin", pair, string.Empty, 68, TextAlignment.MiddleLeft, brown);
        dialog._rewardCoin.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(240, 100));
        dialog._adaptCoinPosition = pair.Add<AdaptCoinPosition>();
        dialog._adaptCoinPosition._coinIcon = coinIcon.rectTransform;
        dialog._adaptCoinPosition._coinNumber = dialog._rewardCoin.rectTransform;
        // The coins start at the icon beside the reward amount and end at the icon of the balance
        // counter set further down.
        dialog._tailOriginTrs = coinIcon.rectTransform;
        dialog._closeBtn = DialogTemplate.Button(panel, CloseButtonName, "Collect", new Vector2(320, 110));
        dialog._closeBtn.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 55), new Vector2(320, 110));
        dialog._coinNum = RewardTemplates.CoinCounter(content, new Vector2(1, 1), new Vector2(-230, -70));
        // Relies on CoinCounter placing a child named CoinIcon beside the number. If Find returned
        // null, no coins would fly and the pulse would be skipped.
        dialog._coinIcon = (RectTransform)dialog._coinNum.transform.parent!.Find("CoinIcon")!;
        dialog._tailTargetTrs = dialog._coinIcon;
        dialog._flyCoinParent = UIFactory.Element("FlyCoinParent", content).Stretch();
        // The animator goes on the content element because the clips address the panel by its path
        // from there.
        dialog._animator = content.Add<Animator>();
        return dialog.gameObject;
    }
}
