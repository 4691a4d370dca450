/*
 * Turns pointer events into press feedback and clicks. Down and release both go through ScaleTo,
 * then through SetEffectFactor when applyGraphicImageUiEffect is set, or FadeTo when it is not.
 * Press, release and the StartScaleTween pulse share _scaleTween, so the newest animation replaces
 * the one still running. Start prepares the effect materials of the tween images; if the list is
 * filled later, InitTweenGraphicImageUIEffectMaterial has to be called after that.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Audio;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;

namespace Spotters.Game.UI;

/// <summary>Normal, highlighted, pressed and disabled colours of a button with their cross-fade time.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// The game's button. It draws nothing (the images in it are its look): any press shrinks its tween target to
/// (0.9, 0.9, 0) in 0.15 s and tints or lightens its tween images; release and exit restore them. A primary click on
/// an active, interactable button raises <see cref="onClick"/> and plays the click sound.
/// </summary>
public sealed class UIButtonPro : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public const float PressScale = 0.9f;
    public const float ScaleDuration = 0.15f;
    public const float PressedColorFactor = 0.1f;
    /// <summary>
    /// Hex D4 is 212, so each channel is 212 / 255, about 0.83: slightly lighter than the 0.78 of
    /// the default block.
    /// </summary>
    public const string PressedColorHtml = "#D4D4D4FF";

    private bool m_Interactable = true;
    private Image? _graphicImage;
    private List<Image> _tweenGraphicImage = [];
    private ColorBlock m_Colors;
    private Transform? _tweenTarget;
    private bool _initedGraphicEffectImage;
    private UiEffect? _uiEffect;
    /// <summary>
    /// Records that the lookup was made, so that a button without an effect, where _uiEffect stays
    /// null, is not searched again on each read.
    /// </summary>
    private bool _uiEffectLooked;
    private Tween? _scaleTween;

    public UIButtonPro()
    {
        m_Colors = ColorBlock.defaultColorBlock;
        // Replaces the default pressed colour; if the text did not parse, a press would fade to
        // white, which is also the normal colour, and so show no tint.
        m_Colors.pressedColor = ColorUtility.TryParseHtmlString(PressedColorHtml, out var pressed) ? pressed : Color.White;
        raycastTarget = true;
    }

    // Stand-ins drawn while the view settings lack the effect materials.
    private static readonly Material s_addFallback = new(ShaderKind.AdditiveColor, "ui_effect_add");
    private static readonly Material s_shineFallback = new(ShaderKind.Shine, "ui_shiny_factor");

    public bool interactable
    {
        get => m_Interactable;
        set => m_Interactable = value;
    }

    public Image? graphicImage
    {
        get => _graphicImage;
        set => _graphicImage = value;
    }

    public List<Image> TweenGraphicImage => _tweenGraphicImage;

    public bool applyGraphicImageUiEffect { get; set; }

    /// <summary>
    /// ColorBlock is a struct, so the getter hands out a copy: to change one colour, read the
    /// block, edit it and assign it back.
    /// </summary>
    public ColorBlock colors
    {
        get => m_Colors;
        set => m_Colors = value;
    }

    /// <summary>
    /// Falls back to the button's own transform on first read and keeps it from then on.
    /// </summary>
    public Transform tweenTarget
    {
        get => _tweenTarget ??= transform;
        set => _tweenTarget = value;
    }

    public bool IsOverrideClickAudio { get; set; }

    public IAudioClip? overrideClickAudio { get; set; }

    public Action? onClick { get; set; }

    /// <summary>
    /// Reads null when there is no main image; writing null, or writing without an image, does
    /// nothing.
    /// </summary>
    public Color? GraphicColor
    {
        get => _graphicImage?.color;
        set
        {
            if (_graphicImage is not null && value is { } c)
                _graphicImage.color = c;
        }
    }

    /// <summary>The shared material of the main image; writing one gives the image its own copy of it.</summary>
    public Material? ButtonGraphicMaterial
    {
        get => _graphicImage?.sharedMaterial;
        set => _graphicImage?.SetSharedMaterial(value);
    }

    public UiEffect? UiEffect
    {
        get
        {
            if (!_uiEffectLooked)
            {
                _uiEffect = GetComponent<UiEffect>();
                _uiEffectLooked = true;
            }

            return _uiEffect;
        }
    }

    protected override void Start() => InitTweenGraphicImageUIEffectMaterial();

    /// <summary>Gives every tween image with an effect its own copy of the effect material, once.</summary>
    public void InitTweenGraphicImageUIEffectMaterial()
    {
        // An empty list returns without setting the flag, so a later call can still do the work.
        // Once a run has completed, images added afterwards are not set up by another call.
        if (_initedGraphicEffectImage || _tweenGraphicImage.Count == 0)
            return;
        var materials = UIConfigService.Instance.MaterialSetting;
        foreach (var image in _tweenGraphicImage)
        {
            if (!image.Alive())
                continue;
            var effect = image.GetComponent<UiEffect>();
            if (effect is null)
                continue;
            var shared = effect.shine
                ? materials.UiShinyFactorMaterial?.SharedMaterial ?? s_shineFallback
                : materials.UiEffectAddMaterial?.SharedMaterial ?? s_addFallback;
            // The order matters: the shared material goes in first, then image.material is read to
            // get the image's own copy of it, and the effect receives that copy before its factor
            // is set, since the setter writes to the material at once if the effect is active.
            // Without an own copy, pressing one button would lighten other images that use the
            // same material.
            image.SetSharedMaterial(shared);
            effect.material = image.material;
            effect.colorFactor = 0;
            effect.enabled = true;
        }

        _initedGraphicEffectImage = true;
    }

    /// <summary>
    /// Does not look at the interactable flag, so a button that ignores clicks still shows the
    /// press.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ScaleTo(new Vector3(PressScale, PressScale, 0));
        // The factor passes through the effect's clamp of 0 to maxFactor; with the default maximum
        // of 0.6, 0.1 arrives unchanged.
        if (applyGraphicImageUiEffect)
            SetEffectFactor(PressedColorFactor);
        else
            FadeTo(m_Colors.pressedColor);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    /// <summary>
    /// Left empty on purpose of the interface: a pointer that slid off and comes back while held
    /// does not shrink the button again.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Primary || !isActiveAndEnabled || !m_Interactable)
            return;
        // A handler that throws is logged here, so the exception does not reach the event caller
        // and the click sound below still plays.
        try
        {
            onClick?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Button] '{gameObject.name}' onClick");
        }

        // With the override flag set and no clip given, the click is silent.
        if (!IsOverrideClickAudio)
        {
            var settings = UIConfigService.Instance.AudioSettings;
            AudioService.Instance.PlayOneShot(settings.ButtonClip1, settings.ButtonClipVolumeScale1);
        }
        else if (overrideClickAudio is not null)
        {
            AudioService.Instance.PlayOneShot(overrideClickAudio, 1f);
        }
    }

    /// <summary>A pulse: up to 1.15 and back in 0.15 s each.</summary>
    public void StartScaleTween()
    {
        // Stops a running press or release first, as two tweens on one scale would fight; the
        // whole pulse takes 0.3 s.
        _scaleTween?.Kill();
        var t = tweenTarget;
        _scaleTween = Tweens.Sequence()
            .Append(t.TweenScale(new Vector3(1.15f, 1.15f, 0), ScaleDuration))
            .Append(t.TweenScale(Vector3.One, ScaleDuration))
            .SetTarget(t);
    }

    /// <summary>
    /// Resets what belongs to one instance: the copy looks up its own effect and prepares its own
    /// materials again, and it has no click handler until one is assigned.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _scaleTween = null;
        _uiEffectLooked = false;
        _initedGraphicEffectImage = false;
        onClick = null;
    }

    private void Release()
    {
        ScaleTo(Vector3.One);
        if (applyGraphicImageUiEffect)
            SetEffectFactor(0);
        else
            FadeTo(m_Colors.normalColor);
    }

    /// <summary>
    /// The check for an active tween matters when release follows press at once: the scale may
    /// still read (1, 1, 1), and returning then would let the press tween run on to 0.9.
    /// </summary>
    private void ScaleTo(Vector3 scale)
    {
        // Already there and still (an exit without a press): a tween would only make garbage.
        if (_scaleTween is not { IsActive: true } && tweenTarget.localScale == scale)
            return;
        _scaleTween?.Kill();
        _scaleTween = tweenTarget.TweenScale(scale, ScaleDuration);
    }

    private void FadeTo(Color c)
    {
        foreach (var image in _tweenGraphicImage)
        {
            // Images destroyed since they were listed are passed over; the fade ignores the time
            // scale, so it also runs while the game is paused.
            if (image.Alive())
                image.CrossFadeColor(c, m_Colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
        }
    }

    private void SetEffectFactor(float factor)
    {
        foreach (var image in _tweenGraphicImage)
        {
            if (image.Alive() && image.GetComponent<UiEffect>() is { } effect)
                effect.colorFactor = factor;
        }
    }
}
