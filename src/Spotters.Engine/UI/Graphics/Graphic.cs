using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;

namespace Spotters.Engine.UI;

/// <summary>
/// Something drawn (or hit-tested) in a canvas. Drawn colour = <see cref="color"/> x <see cref="rendererTint"/> x the
/// canvas groups' alpha. A graphic takes part in hit-testing while it is active, enabled and a
/// <see cref="raycastTarget"/>, its raycaster is on, and the point lies in its rectangle and every clip above it.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;
    private Material? _material;
    private Tween? _tintFade;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The renderer's own tint, separate from <see cref="color"/> (button colour blocks cross-fade this).</summary>
    public Color rendererTint { get; set; } = Color.White;

    public bool raycastTarget { get; set; } = true;

    /// <summary>Null draws with the default program.</summary>
    public Material? material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The shared material this graphic's material was copied from (or the material itself).</summary>
    public Material? sharedMaterial => _material?.Original ?? _material;

    /// <summary>Draws with a copy of <paramref name="shared"/>, so parameter writes on this graphic (a pressed button's
    /// glow) affect only it. Assigning the shared material this graphic already copies keeps the copy; null draws plainly.</summary>
    public void SetSharedMaterial(Material? shared)
    {
        if (shared is null)
            _material = null;
        else if (_material?.Original is not { } original || !ReferenceEquals(original, shared.Original ?? shared))
            _material = shared.Clone();
    }

    /// <summary>Gives this graphic its own copy of its material (so parameter writes affect only it) and returns it.</summary>
    public Material? InstantiateMaterial()
    {
        if (_material is not null)
            _material = _material.Clone();
        return _material;
    }

    /// <summary>Fades <see cref="rendererTint"/> to <paramref name="target"/> (keeping the alpha unless asked).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var to = useAlpha ? target : target with { A = rendererTint.A };

        // Already there and still: a fade would only make garbage.
        if (_tintFade is not { IsActive: true } && rendererTint == to)
            return;
        _tintFade?.Kill();
        _tintFade = null;
        if (duration <= 0 || !isActiveAndEnabled)
        {
            rendererTint = to;
            return;
        }

        _tintFade = Tweens.To(() => rendererTint, c => rendererTint = c, to, duration)
            .SetTarget(this).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale);
    }

    /// <summary>Fades only the alpha of <see cref="rendererTint"/> (a toggle's checkmark shows and hides this way).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(rendererTint with { A = alpha }, duration, ignoreTimeScale, useAlpha: true);

    /// <summary>True when a point in local space counts as a hit; the rectangle by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => rectTransform.rect.Contains(local);

    /// <summary>Emits this graphic's draw items. Called once a frame while visible.</summary>
    protected internal virtual void Populate(UIDrawBuilder builder)
    {
    }

    /// <summary>Resizes to the natural pixel size of the content (sprite, texture or text).</summary>
    public virtual void SetNativeSize()
    {
    }

    internal override void Register(RectTransform rt) => rt.Graphic = this;

    internal override void Unregister(RectTransform rt)
    {
        if (ReferenceEquals(rt.Graphic, this))
            rt.Graphic = null;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _tintFade = null;
    }
}
