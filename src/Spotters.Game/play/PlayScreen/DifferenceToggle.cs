/*
 * Draws one difference's marker and runs the tail effect that flies to it when the difference is
 * found. Create builds the element tree and leaves it cleared; callers then bind it with
 * InitDifferenceToggle, dress it with RefreshCucolorisProp and switch it with SetDifferenceToggle.
 * PlayDifferenceToggleAnim starts the flight: a find that isn't the picture's last replays one of
 * two kept sequences, and the last find builds its own sequence with a circle in it. Both kinds
 * end in Land and Flown, whose shared callbacks read the toggle's current state when they fire.
 * The field _anim points at the flight in use, and StopFlight must release it before another one
 * starts.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// One difference's tick in a panel or in the current-picture row. With a daily-challenge prop on its difference
/// it shows the prop's shadow until found and the outlined prop instead of the tick once found.
/// </summary>
public sealed class DifferenceToggle : Behaviour
{
    public const int CirclePoints = 30;
    public const float CircleRadius = 2f;
    public const float CircleSeconds = 1f;
    public const float ReturnSeconds = 1f;
    /// <summary>
    /// World units per second, about 12.57. A full circle of radius 2 is 4π long and would take
    /// CircleSeconds at this speed, so the straight legs to and from the circle run at about the
    /// pace of the circling.
    /// </summary>
    public const float TailSpeed = 4f * MathF.PI;

    public Toggle? _toggle;
    public Image? _toggleBg;
    public RectTransform? _toggleImage;
    public ParticleEmitter? _toggleTailEffect;
    public ParticleEmitter? _toggleShowEffect;
    public RectTransform? _circleCenter;
    public Image? _cucolorisProp;
    public Image? _checkmark;
    public RectTransform? _propCheckmark;
    public Image? _propCheckmarkImage;

    /// <summary>
    /// -1 means that no difference is bound; Clear puts it back to that.
    /// </summary>
    private int _differencePointId = -1;
    private int _imageId;
    /// <summary>
    /// 0 means no prop. The value decides between tick and prop at display time, and whether the
    /// flight ends with the tick's pop.
    /// </summary>
    private int _propId;
    /// <summary>
    /// The flight last started: _flight, _propFlight or a one-off sequence for the last find. It
    /// still refers to a flight that has completed, which is why IsAnimating also tests IsComplete.
    /// </summary>
    private Sequence? _anim;
    private Sequence? _flight;
    private Sequence? _propFlight;
    /// <summary>
    /// Built once on first use and shared by all sequences of this toggle, as is _flown.
    /// </summary>
    private Action? _landed;
    private Action? _flown;

    public int ImageId => _imageId;

    public int DifferencePointId => _differencePointId;

    public int PropId => _propId;

    public RectTransform? PropCheckmark => _propCheckmark;

    public bool IsOn => _toggle?.isOn == true;

    /// <summary>The tick's flight is under way.</summary>
    public bool IsAnimating => _anim is { IsActive: true, IsPlaying: true, IsComplete: false };

    public RectTransform RectTransform => (RectTransform)transform;

    public void InitDifferenceToggle(int imageId, int pointId)
    {
        _imageId = imageId;
        _differencePointId = pointId;
    }

    /// <summary>
    /// Switches the state without raising the toggle's change event. The tick and the found prop
    /// both sit under _toggleImage, so hiding that hides both. The flight itself changes only the
    /// scale of _toggleImage, so it must be switched on here for the pop to be seen.
    /// </summary>
    public void SetDifferenceToggle(bool isOn)
    {
        _toggle?.SetIsOnWithoutNotify(isOn);
        _toggleImage?.gameObject.SetActive(isOn);
        _checkmark?.gameObject.SetActive(_propId == 0);
    }

    public void Clear()
    {
        // The flight is stopped first so that it can't go on moving or scaling what is reset
        // below.
        StopFlight();
        _differencePointId = -1;
        // Must come before SetDifferenceToggle, which reads _propId: with 0 the tick becomes the
        // active child again for the next use.
        _propId = 0;
        SetDifferenceToggle(false);
        _cucolorisProp?.gameObject.SetActive(false);
        _propCheckmark?.gameObject.SetActive(false);
        // A paused flight doesn't reach its completion callback, so the tail is stopped here, and
        // its remaining particles are removed as well.
        _toggleTailEffect?.Stop();
        _toggleTailEffect?.Clear();
        if (_toggleImage is not null)
            _toggleImage.localScale = Vector3.One;
    }

    public void SetToggleEnable(bool enable)
    {
        if (_toggle is not null)
            _toggle.interactable = enable;
    }

    public void SetToggleSprite(Sprite? bg, Sprite? toggle)
    {
        if (_toggleBg is not null)
            _toggleBg.sprite = bg;
        if (_checkmark is not null)
            _checkmark.sprite = toggle;
    }

    /// <summary>
    /// Resizes the toggle, its background and the tick; the prop images keep the sizes given in
    /// Create.
    /// </summary>
    public void ResetToggleSize(Vector2 bgSize, Vector2 checkMarkSize)
    {
        RectTransform.sizeDelta = bgSize;
        if (_toggleBg is not null)
            _toggleBg.rectTransform.sizeDelta = bgSize;
        if (_checkmark is not null)
            _checkmark.rectTransform.sizeDelta = checkMarkSize;
    }

    /// <summary>Puts prop <paramref name="propId"/> (0: none) on the toggle: its shadow when
    /// <paramref name="showCucoloris"/>, and the outlined prop for when it is found.</summary>
    public void RefreshCucolorisProp(int propId, bool showCucoloris)
    {
        _propId = propId;
        // Without a prop both prop objects are hidden and the tick is restored, which undoes an
        // earlier call that had a prop.
        if (propId == 0)
        {
            _cucolorisProp?.gameObject.SetActive(false);
            _propCheckmark?.gameObject.SetActive(false);
            _checkmark?.gameObject.SetActive(true);
            return;
        }

        var config = UIConfigService.Instance;
        var sprite = PlayScreenArt.FromSetting(config.CommonSpriteSetting.GetPropSprite(propId));
        if (_cucolorisProp is not null)
        {
            _cucolorisProp.sprite = sprite;
            // The shadow comes from the material, not from another sprite: with null the same
            // sprite is drawn without the shadow material.
            _cucolorisProp.SetMaterial(showCucoloris ? config.MaterialSetting.CucolorisPropMat : null);
            _cucolorisProp.gameObject.SetActive(true);
        }

        if (_propCheckmarkImage is not null)
        {
            _propCheckmarkImage.sprite = sprite;
            // The rim distances depend on the prop, so they are set again at each call; the two
            // line colours are the same for every prop.
            if (_propCheckmarkImage.SetMaterial(config.MaterialSetting.PropOutlineMaterial) is { } outline)
            {
                var rim = config.PropIconOutlineSetting.GetOutlineConfig(propId);
                outline.SetFloat("_DistanceTopToRimler", rim.TopRimler);
                outline.SetFloat("_DistanceDownToRimler", rim.BottomRimler);
                outline.SetColor("_LineTopColor", config.ColorSetting.PropOutlineTopColor);
                outline.SetColor("_LineDownColor", config.ColorSetting.PropOutlineBottomColor);
            }
        }

        // Only the tick is hidden here. The found prop stays as it is until the landing callback
        // turns it on.
        _checkmark?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The tick flies in from <paramref name="originPos"/> (world). The picture's last tick first circles the toggle's
    /// circle centre, so the transition waits for it: <paramref name="animTime"/> is how long the flight takes.
    /// </summary>
    public Sequence PlayDifferenceToggleAnim(Vector3 originPos, bool isLast, out float animTime)
    {
        StopFlight();
        if (_toggleImage is not null)
            _toggleImage.localScale = Vector3.Zero;
        // Counts the tail's travel only, not the 0.48 seconds of pop after it. The value stands
        // for a kept flight, and also for a last find without a tail effect.
        animTime = ReturnSeconds;
        if (!isLast && _toggleTailEffect is { } flying)
        {
            // The tail is put at the find's position before the replay, because the kept move only
            // says where it ends, the toggle's centre.
            StartTail(flying, originPos);
            KeepFlights(flying);
            // KeepFlights has just made sure that both sequences exist and are active. They differ
            // only in the pop, which needs a tick to scale and so is left out for a prop.
            _anim = _propId == 0 && _toggleImage is not null ? _flight : _propFlight;
            _anim!.Replay();
            return _anim;
        }

        var sequence = Tweens.Sequence();
        if (_toggleTailEffect is { } tail)
        {
            StartTail(tail, originPos);
            if (!isLast)
            {
                sequence.Append(tail.transform.TweenLocalMove(Vector3.Zero, ReturnSeconds).SetEase(Ease.Linear));
            }
            else
            {
                // Without a circle centre the tail circles the toggle itself.
                var centre = _circleCenter?.position ?? transform.position;
                var path = GetCirclePath(centre);
                var toFirst = FlatDistance(originPos, path[0]) / TailSpeed;
                var toToggle = FlatDistance(path[^1], transform.position) / TailSpeed;
                sequence.Append(tail.transform.TweenMove(path[0], toFirst).SetEase(Ease.Linear))
                    .Append(tail.transform.TweenPath(path, CircleSeconds, PathType.CatmullRom).SetEase(Ease.Linear))
                    .Append(tail.transform.TweenLocalMove(Vector3.Zero, toToggle).SetEase(Ease.Linear));
                // Travel at TailSpeed plus the circling: 12.57 units to the first point and 6.28
                // back to the toggle give 1 + 1 + 0.5 = 2.5 seconds.
                animTime = toFirst + CircleSeconds + toToggle;
            }
        }

        _anim = Land(sequence, _propId == 0).OnComplete(Flown());
        return sequence;
    }

    /// <summary>Builds the kept flights ahead of the first find, so that no find of a picture but its last makes garbage.</summary>
    public void Prepare()
    {
        if (_toggleTailEffect is { } tail)
            KeepFlights(tail);
    }

    // The flight to the toggle, one with the tick's pop and one for a found prop, kept and replayed: a new sequence,
    // its tweens and closures were about 1.5 KB of garbage at every find. The picture's last find circles from
    // where it was found, so it still builds its own.
    private void KeepFlights(ParticleEmitter tail)
    {
        // Both must still be active to be reused. If either has been killed, both are rebuilt, so
        // the caller can rely on the pair.
        if (_flight is { IsActive: true } && _propFlight is { IsActive: true })
            return;
        _flight?.Kill();
        _propFlight?.Kill();
        _flight = Kept(tail, _toggleImage is not null);
        _propFlight = Kept(tail, false);
    }

    private Sequence Kept(ParticleEmitter tail, bool pop)
    {
        var sequence = Tweens.Sequence().Append(tail.transform.TweenLocalMove(Vector3.Zero, ReturnSeconds).SetEase(Ease.Linear));
        // Without auto-kill the sequence outlives its completion and can be replayed; the pause
        // keeps it from running when it is merely built ahead by Prepare.
        Land(sequence, pop).OnComplete(Flown()).SetAutoKill(false).Pause();
        return sequence;
    }

    private Sequence Land(Sequence sequence, bool pop)
    {
        // Appended after the tail's moves, so the burst starts on arrival. The callback reads
        // _propId when it fires, not when the sequence is built, so a kept flight stays right
        // after the prop changes.
        sequence.AppendCallback(_landed ??= () =>
        {
            _toggleShowEffect?.Play();
            if (_propId != 0)
                _propCheckmark?.gameObject.SetActive(true);
        });
        if (pop && _toggleImage is not null)
        {
            // Grows the tick from the zero scale set at the start of the flight to 1.2, then
            // settles it at 1, in 0.48 seconds altogether.
            sequence.Append(_toggleImage.TweenScale(1.2f, 0.2f).SetEase(Ease.Linear))
                .Append(_toggleImage.TweenScale(1f, 0.28f).SetEase(Ease.Linear));
        }

        return sequence.SetEase(Ease.InOutCubic).SetTarget(this);
    }

    private Action Flown() => _flown ??= () =>
    {
        _toggleTailEffect?.Stop();
        _toggleShowEffect?.Stop();
    };

    private static void StartTail(ParticleEmitter tail, Vector3 originPos)
    {
        // Particles left from an earlier flight are removed and the emitter is moved before it
        // plays, so the new tail begins at originPos.
        tail.Clear();
        tail.transform.position = originPos;
        tail.Play();
    }

    /// <summary>Stops a flight where it is; a kept one waits for its next replay.</summary>
    private void StopFlight()
    {
        if (_anim is null)
            return;
        // A kept sequence is only paused, since killing it would force KeepFlights to build the
        // pair again. A one-off sequence has no later use and is killed.
        if (ReferenceEquals(_anim, _flight) || ReferenceEquals(_anim, _propFlight))
            _anim.Pause();
        else
            _anim.Kill();
        _anim = null;
    }

    /// <summary>30 points around <paramref name="centre"/>, from 150 degrees clockwise in steps of 12.</summary>
    public static Vector3[] GetCirclePath(Vector3 centre)
    {
        var points = new Vector3[CirclePoints];
        for (var i = 0; i < CirclePoints; i++)
        {
            // For i = 0 the angle is -210 degrees, the same as 150, which puts the point at about
            // (-1.73, 1) from the centre. The last one, i = 29, lies at 162 degrees, so the path
            // covers 348 degrees and stays open; the tail leaves for the toggle from there.
            var angle = ((-360f * i / CirclePoints) - 210f) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            points[i] = centre + new Vector3(CircleRadius * cos, CircleRadius * sin, 0);
        }

        return points;
    }

    /// <summary>
    /// Ignores Z, so a difference in depth doesn't lengthen a leg's time.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>A toggle: background, prop shadow, the tick (or found prop), the tail and the burst.</summary>
    public static DifferenceToggle Create(Transform parent, Vector2 size)
    {
        var rt = UIFactory.Element("DifferenceToggle", parent);
        rt.sizeDelta = size;
        var toggle = rt.Add<DifferenceToggle>();
        toggle._toggle = rt.Add<Toggle>();
        // The toggle doesn't react to input until SetToggleEnable allows it; its state is set from
        // code.
        toggle._toggle.interactable = false;
        toggle._toggleBg = UIFactory.Image("Bg", rt, PlayScreenArt.SelfToggleBg);
        toggle._toggleBg.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        toggle._cucolorisProp = UIFactory.Image("CucolorisProp", rt);
        toggle._cucolorisProp.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size * 0.8f);
        toggle._toggleImage = UIFactory.Element("ToggleImage", rt);
        toggle._toggleImage.Place(new Vector2(0.5f), Vector2.Zero, size);
        toggle._checkmark = UIFactory.Image("Checkmark", toggle._toggleImage, PlayScreenArt.SelfToggle);
        toggle._checkmark.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size * 1.15f);
        // A child of _toggleImage like the tick, so it shares that element's visibility and scale.
        toggle._propCheckmark = UIFactory.Element("PropCheckmark", toggle._toggleImage);
        toggle._propCheckmark.Place(new Vector2(0.5f), Vector2.Zero, size);
        toggle._propCheckmarkImage = UIFactory.Image("PropCheckmarkImage", toggle._propCheckmark);
        toggle._propCheckmarkImage.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        toggle._circleCenter = UIFactory.Element("CircleCenter", rt);
        toggle._circleCenter.Place(new Vector2(0.5f), new Vector2(0, -260), Vector2.Zero);

        var tail = UIFactory.Element("ToggleTailEffect", rt);
        tail.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        toggle._toggleTailEffect = PlayScreenEffectTemplates.Emitter(tail, PlayScreenArt.Glow, 0, 34f, 0f, 30f, 0.45f);
        // Adds particles by distance travelled, so the trail follows the tail's movement.
        toggle._toggleTailEffect.ratePerDistance = 0.12f;
        toggle._toggleTailEffect.startColor = new Color(1f, 0.95f, 0.55f);
        var show = UIFactory.Element("ToggleShowEffect", rt);
        show.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        toggle._toggleShowEffect = PlayScreenEffectTemplates.Emitter(show, PlayScreenArt.Sparkle, 14, 22f, 80f, 220f, 0.5f);
        var graphics = new List<Graphic>();
        rt.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        // No graphic of the toggle takes part in raycasts, so a tap on it goes to whatever lies
        // beneath.
        foreach (var graphic in graphics)
            graphic.raycastTarget = false;
        // Runs last, when all the children exist, so the toggle is handed over switched off, with
        // no prop and no difference bound.
        toggle.Clear();
        return toggle;
    }
}
