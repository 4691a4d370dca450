using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

/// <summary>A lighten (or shine) effect on the image of its object: writes its colour factor, capped at
/// <see cref="maxFactor"/>, into the effect material while enabled.</summary>
public sealed class UiEffect : Behaviour
{
    private float _colorFactor;

    public float maxFactor { get; set; } = 0.6f;

    public float colorFactor
    {
        get => _colorFactor;
        set
        {
            _colorFactor = Math.Clamp(value, 0f, maxFactor);
            Apply();
        }
    }

    /// <summary>A shine effect rather than an additive lighten.</summary>
    public bool shine { get; set; }

    public Material? material { get; set; }

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (material is not null)
            material.SetFloat(shine ? "_ShineFactor" : "_ColorFactor", 0);
    }

    private void Apply()
    {
        if (material is null || !isActiveAndEnabled)
            return;
        material.SetFloat(shine ? "_ShineFactor" : "_ColorFactor", _colorFactor);
        if (GetComponent<Graphic>() is { } g && !ReferenceEquals(g.material, material))
            g.material = material;
    }
}
