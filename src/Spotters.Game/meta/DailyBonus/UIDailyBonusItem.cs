/*
 * Draws one day's cell and plays its claim. Refresh sets the resting look; ClaimBonus starts the
 * claim clip, whose event calls PlayTailAnim, which sends off the coins and passes on to
 * PlayAddExpAnim, and RunFinished then runs the caller's callback. The clip's event and the timer
 * in Update can both reach PlayTailAnim; _claiming and _tailPlayed let only the first through.
 * Build makes the object tree, and the child names it gives must match the paths used in the
 * clips' tracks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;

namespace Spotters.Game.Meta.DailyBonus;

/// <summary>
/// One day of the seven-day bonus: its reward, whether it is claimed, today's highlight. Its claim animation releases
/// the coins towards the dialog's counter at the moment they leave the row.
/// </summary>
public sealed class UIDailyBonusItem : Behaviour
{
    public const string IdleAnim = "DailyBonusItemIdleAnim";
    public const string IdleAnim7 = "DailyBonusItemIdleAnim7";
    public const string ClaimAnim = "DailyBonusItemClaimAnim";
    public const string BodyName = "Body";
    public const float IdleDelay = 0.2f;
    /// <summary>
    /// Longer than TailEventTime, so the release event falls inside the clip, at its middle.
    /// </summary>
    public const float ClaimAnimLength = 0.6f;

    /// <summary>When the coins leave the row in the claim animation.</summary>
    public const float TailEventTime = 0.3f;

    /// <summary>How long past its moment the coin release may be late before the row releases them itself.</summary>
    public const float EventGraceSeconds = 0.5f;

    /// <summary>
    /// With FlyCoinInterval the coins are staggered by 0, 0.1 and so on up to 0.5 seconds.
    /// </summary>
    public const int FlyCoinCount = 6;
    public const float FlyCoinInterval = 0.1f;
    public const float FlyCoinDuration = 1.1f;
    /// <summary>
    /// Equal to FlyCoinDuration, so the target starts to swell when the first coin is due to
    /// arrive; change the two together.
    /// </summary>
    public const float PulseDelay = 1.1f;
    public const float PulseTime = 0.2f;
    /// <summary>
    /// The pause at full size before the target shrinks back. The dialog's callback does not wait
    /// for it.
    /// </summary>
    public const float PulseHold = 0.6f;
    public const float PulseScale = 1.2f;

    public Animator? _animatorCtrl;
    public Image? _backgroundImage;
    public Image? _rewardImage;
    public Text? _rewardNumber;
    /// <summary>
    /// Same text as _rewardNumber in a dark colour, as its shadow; the two must be set together.
    /// </summary>
    public Text? _rewardNumberClone;
    public RectTransform? _completeIcon;
    public RectTransform? _selected;
    public RectTransform? _completeBgMask;
    public RectTransform? _completeBtnMask;
    public bool _is7Day;
    public GameObject? _flyCoinPrefab;
    /// <summary>
    /// Marks where the coins start, and serves as their parent when there is no _flyLayer.
    /// </summary>
    public RectTransform? _flyCoinParent;
    public Action? _onFinishedAnim;
    public Transform? _tailTargetTrs;
    /// <summary>
    /// Set by Refresh from the claim data and by ClaimBonus at the press; the dialog's page status
    /// reads it.
    /// </summary>
    public bool _isChecked;

    /// <summary>Where the flying coins are parented (the dialog's layer above every row); the row itself without one.</summary>
    public RectTransform? _flyLayer;

    /// <summary>
    /// Set when a claim starts. It opens PlayTailAnim and Update, and keeps a pending idle
    /// animation from starting.
    /// </summary>
    private bool _claiming;
    private bool _tailPlayed;
    /// <summary>
    /// Seconds since ClaimBonus, counted in Update only until the coins are released.
    /// </summary>
    private float _claimElapsed;

    public bool IsChecked => _isChecked;

    public bool IsSelected => _selected is { } s && s.gameObject.activeSelf;

    public string RewardText => _rewardNumber?.text ?? string.Empty;

    /// <summary>True once the coins have left the row.</summary>
    public bool TailPlayed => _tailPlayed;

    public void Refresh(RewardItem? rewardItem, bool isChecked, bool isCurrent)
    {
        _isChecked = isChecked;
        // Stops whatever clip was running; only the current day's row is started again, by
        // DelayPlayAnim.
        _animatorCtrl?.enabled = false;
        // A missing reward, or one without coins, leaves the number texts as they were.
        if (rewardItem is { CoinAmount: > 0 } coins)
        {
            var text = "x" + coins.CoinAmount.ToString(CultureInfo.InvariantCulture);
            _rewardNumber?.text = text;
            _rewardNumberClone?.text = text;
        }

        if (isCurrent)
            StartCoroutine(DelayPlayAnim());
        var sprites = UIConfigService.Instance.CommonSpriteSetting;
        // Chosen by two questions: today's row gets the light art and the others the dark, and the
        // seventh day has its own large version of each.
        var background = isCurrent ? (_is7Day ? sprites.DailyBgLight7 : sprites.DailyBgLight) : _is7Day ? sprites.DailyBgDark7 : sprites.DailyBgDark;
        _backgroundImage?.sprite = DialogArt.Load(background.Path, _is7Day ? new Vector4(72) : new Vector4(60, 60, 60, 64));
        _completeBgMask?.gameObject.SetActive(isChecked);
        _completeBtnMask?.gameObject.SetActive(isChecked);
        _selected?.gameObject.SetActive(isCurrent);
    }

    /// <summary>Marks the day claimed and plays its claim; the coins leave at the animation's release point.</summary>
    public void ClaimBonus(Transform tailTarget, Action? onFinished)
    {
        // The state is set up before the clip starts, because PlayTailAnim returns at once unless
        // _claiming is true and _tailPlayed is false.
        _isChecked = true;
        _tailTargetTrs = tailTarget;
        _onFinishedAnim = onFinished;
        _claiming = true;
        _tailPlayed = false;
        _claimElapsed = 0;
        // The overlay has to be active for the clip to fade it in from 0; the tick simply appears.
        _completeBgMask?.gameObject.SetActive(true);
        _completeBtnMask?.gameObject.SetActive(true);
        EnsureClaimState();
        // Without an animator the claim still completes: Update releases the coins once its timer
        // runs out.
        if (_animatorCtrl is not null)
        {
            _animatorCtrl.enabled = true;
            _animatorCtrl.Play(ClaimAnim);
        }
    }

    protected override void Update()
    {
        // A claim animation whose release point never comes would leave the dialog open for good.
        if (!_claiming || _tailPlayed)
            return;
        // Falls back after 0.3 + 0.5 = 0.8 seconds, which is later than the whole 0.6-second clip,
        // so a working event always comes first in normal play.
        _claimElapsed += World.Time.DeltaTime;
        if (_claimElapsed >= TailEventTime + EventGraceSeconds)
            PlayTailAnim();
    }

    /// <summary>The coins leave the row: sound, six coins to the counter, the counter's icon pulses. Runs once per claim.</summary>
    public void PlayTailAnim()
    {
        if (!_claiming || _tailPlayed)
            return;
        // Set before any of the work, so a second call, whether from the event or from Update,
        // returns at the check above.
        _tailPlayed = true;
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.AddCoinAudioClip, audio.AddCoinAudioClipVolumeScale);
        // A world position, which is why the coins are spawned with worldPositionStays and can
        // hang under any parent.
        var origin = (_flyCoinParent ?? transform).position;
        var target = _tailTargetTrs;
        if (_flyCoinPrefab is { } template && target is not null)
        {
            // The dialog's shared layer comes first, since coins parented inside a row could be
            // hidden by the rows after it.
            var parent = _flyLayer ?? _flyCoinParent ?? (RectTransform)transform;
            for (var i = 0; i < FlyCoinCount; i++)
            {
                var coin = ObjectPool.Spawn(template, parent, origin, worldPositionStays: true).GetComponent<FlyCoinItem>();
                coin?.PlayAddCoinAnim2(origin, target.position, i * FlyCoinInterval, FlyCoinDuration);
            }
        }

        // With nothing to pulse there is no tween to run the callback, so it is run here;
        // otherwise the dialog would wait for good.
        if (target is null)
        {
            RunFinished();
            return;
        }

        PlayAddExpAnim(target);
    }

    /// <summary>The target's pulse; the row's callback runs when it has grown.</summary>
    public void PlayAddExpAnim(Transform coinTrans)
    {
        var seq = Tweens.Sequence();
        // The callback hangs on the growing half only, so it runs 1.1 + 0.2 = 1.3 seconds after
        // the release, with the target at full size. The shrink follows 0.6 seconds later and runs
        // on beside the dialog's count.
        seq.Append(coinTrans.TweenScale(new Vector3(PulseScale, PulseScale, 1), PulseTime).SetDelay(PulseDelay).OnComplete(RunFinished));
        seq.Append(coinTrans.TweenScale(Vector3.One, PulseTime).SetDelay(PulseHold));
        seq.SetEase(Ease.InOutCubic).SetTarget(coinTrans);
    }

    private void RunFinished()
    {
        // The field is cleared before the call, so a callback runs at most once per claim even if
        // it leads back here.
        var finished = _onFinishedAnim;
        _onFinishedAnim = null;
        finished?.Invoke();
    }

    public IEnumerator DelayPlayAnim()
    {
        yield return new WaitForSeconds(IdleDelay);
        // The player may press during the 0.2-second wait; starting the idle clip then would
        // replace the claim clip and its release event.
        if (_animatorCtrl is null || _claiming)
            yield break;
        _animatorCtrl.enabled = true;
        _animatorCtrl.Play(_is7Day ? IdleAnim7 : IdleAnim);
    }

    /// <summary>Waits <paramref name="frameNumebr"/> steps (the engine runs one step a frame).</summary>
    public IEnumerator DelayFrame(int frameNumebr)
    {
        // A count of zero or less ends the routine without waiting.
        for (var i = 0; i < frameNumebr; i++)
            yield return null;
    }

    // Clips are shared between copies of a template, so each row adds the claim whose event calls it.
    private void EnsureClaimState()
    {
        // The state is added at the first claim and kept, so a later claim on the same row reuses
        // it.
        if (_animatorCtrl is null || _animatorCtrl.HasState(ClaimAnim))
            return;
        _animatorCtrl.AddState(ClaimClip(PlayTailAnim));
    }

    /// <summary>The claim: the row swells and the claimed overlay fades in; <paramref name="tail"/> at the release point.</summary>
    public static AnimationClip ClaimClip(Action? tail)
    {
        // The body grows from 1 to 1.12 at 0.3 seconds and is back to 1 at 0.6, so the coins leave
        // at the top of the swell.
        var clip = new AnimationClip(ClaimAnim, ClaimAnimLength)
            .Track(BodyName, AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (TailEventTime, 1.12f), (ClaimAnimLength, 1f)))
            .Track(BodyName + "/CompleteBgMask", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, ClaimAnimLength, 1));
        // Without a callback the clip only plays the visuals.
        if (tail is not null)
            clip.Event(TailEventTime, tail);
        return clip;
    }

    /// <summary>A row: its backgrounds, day, reward, claimed overlays and the idle animation of its kind.</summary>
    public static UIDailyBonusItem Build(RectTransform parent, int day, bool is7Day, Vector2 position, Vector2 size)
    {
        const string art = "Assets/GameResources/Art/";
        var rt = UIFactory.Element("DailyBonusItem" + day.ToString(CultureInfo.InvariantCulture), parent);
        rt.Place(new Vector2(0.5f), position, size);
        var item = rt.Add<UIDailyBonusItem>();
        item._is7Day = is7Day;
        // The clips scale this child and not the row, so the row's own placement and scale stay
        // untouched.
        var body = UIFactory.Element(BodyName, rt).Stretch();

        // Today's glow: the light cell's own shape, larger and faint, behind the row.
        var glowArt = is7Day ? "Panels/DailyBgLight7.png" : "Panels/DailyBgLight.png";
        var selected = UIFactory.Image("Selected", body, DialogArt.Load(art + glowArt, is7Day ? new Vector4(72) : new Vector4(60, 60, 60, 64)), new Color(1f, 0.95f, 0.55f, 0.6f));
        selected.type = Engine.UI.ImageType.Sliced;
        // 28 larger than the cell each way, so the glow shows 14 on every side: a 200 by 236 cell
        // gets one of 228 by 264.
        selected.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size + new Vector2(28, 28));
        selected.raycastTarget = false;
        item._selected = selected.rectTransform;

        // Has no picture until Refresh chooses one, so a row must be refreshed before it is shown.
        var bg = UIFactory.Image("Background", body, null);
        bg.type = Engine.UI.ImageType.Sliced;
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;
        item._backgroundImage = bg;

        var title = UIFactory.Label("Day", body, "Day " + day.ToString(CultureInfo.InvariantCulture), is7Day ? 44 : 34, Engine.Typography.TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(size.X - 20, 50));
        title.raycastTarget = false;

        var iconSize = is7Day ? 180f : 84f;
        var reward = UIFactory.Image("RewardImage", body, DialogArt.Load(art + (is7Day ? "Coins/coin_big.png" : "Coins/icon_coin.png")));
        reward.rectTransform.Place(new Vector2(0.5f), new Vector2(0, is7Day ? 10 : -4), new Vector2(iconSize, iconSize));
        reward.preserveAspect = true;
        reward.raycastTarget = false;
        item._rewardImage = reward;
        // Centred on the reward picture, so the coins appear to come out of it.
        item._flyCoinParent = UIFactory.Element("FlyCoinParent", reward.rectTransform);
        item._flyCoinParent.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));

        // Made before the number itself and set 3 right and 3 down from it, so it lies behind as a
        // shadow.
        var shadow = UIFactory.Label("RewardNumberClone", body, string.Empty, is7Day ? 52 : 40, Engine.Typography.TextAlignment.MiddleCenter, new Color(0.25f, 0.1f, 0.3f, 0.8f));
        shadow.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(3, is7Day ? 33 : 13), new Vector2(size.X - 20, 56));
        shadow.raycastTarget = false;
        item._rewardNumberClone = shadow;
        var number = UIFactory.Label("RewardNumber", body, string.Empty, is7Day ? 52 : 40, Engine.Typography.TextAlignment.MiddleCenter, Color.White);
        number.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, is7Day ? 36 : 16), new Vector2(size.X - 20, 56));
        number.raycastTarget = false;
        item._rewardNumber = number;

        // Made after the reward and the number so that it darkens them; the tick comes later still
        // and stays bright.
        var mask = UIFactory.Image("CompleteBgMask", body, null, new Color(0.1f, 0.05f, 0.15f, 0.55f));
        mask.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 4), size - new Vector2(16, 24));
        mask.raycastTarget = false;
        mask.rectTransform.Add<CanvasGroup>();
        item._completeBgMask = mask.rectTransform;
        var tick = UIFactory.Image("CompleteBtnMask", body, DialogArt.Load(art + "Icons/icon_check.png"));
        tick.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 4), new Vector2(96, 96));
        tick.raycastTarget = false;
        item._completeBtnMask = tick.rectTransform;
        // The same object as _completeBtnMask, so switching one switches the other.
        item._completeIcon = tick.rectTransform;

        var animator = rt.Add<Animator>();
        // The idle clips carry no events, so copies of a template can share them; the claim clip
        // calls one particular row and is added in EnsureClaimState instead.
        animator.AddState(new AnimationClip(IdleAnim, 1.2f, loop: true)
            .Track(BodyName, AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.6f, 1.05f), (1.2f, 1f))));
        // The seventh day also rocks its reward picture between -4 and 4. The first and last keys
        // are equal, so the loop has no jump.
        animator.AddState(new AnimationClip(IdleAnim7, 1.6f, loop: true)
            .Track(BodyName, AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (0.8f, 1.04f), (1.6f, 1f)))
            .Track(BodyName + "/RewardImage", AnimatedProperty.RotationZ, AnimationCurve.Smooth((0, -4f), (0.8f, 4f), (1.6f, -4f))));
        // Stays off until DelayPlayAnim or ClaimBonus turns it on, so rows other than today's keep
        // still.
        animator.enabled = false;
        item._animatorCtrl = animator;
        return item;
    }
}
