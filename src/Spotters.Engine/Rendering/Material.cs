namespace Spotters.Engine.Rendering;

/// <summary>The drawing programs a material can select. Each reads its named parameters at draw time, so a change
/// shows on the next frame.</summary>
public enum ShaderKind
{
    /// <summary>Texture times colour.</summary>
    Default,

    /// <summary>A full cover with a circular hole of radius "_Silder" times the quad's diagonal (0 closed, 0.5 fully
    /// open); "_Slider" names the same parameter.</summary>
    CircleReveal,

    /// <summary>An elliptical ring along the quad's edge, "_Thickness" wide (0..1 of the radius), tinted "_TintColor".</summary>
    EllipseRing,

    /// <summary>The sprite with an outline; "_DistanceTopToRimler"/"_DistanceDownToRimler" set the line width (times
    /// <see cref="Material.OutlineSideFraction"/> of the sprite's smaller side) and "_LineTopColor"/"_LineDownColor" its
    /// colour, from top to bottom.</summary>
    Outline,

    /// <summary>The sprite's shape in one flat colour ("_Color", default black).</summary>
    Silhouette,

    /// <summary>Colour plus "_ColorFactor" added to every channel (a lighten effect).</summary>
    AdditiveColor,

    /// <summary>A bright diagonal band at "_ShineLocation" (0..1) of width "_ShineWidth", "_ShineFactor" strong.</summary>
    Shine,

    /// <summary>An approximate box blur of "_BlurSize" pixels.</summary>
    Blur,

    /// <summary>The texture offset by "_Distortion" pixels in a wave (a cheap grab-pass stand-in).</summary>
    Distortion,

    /// <summary>Colour turned towards its grey by "_Amount" (0 unchanged, 1 fully grey); alpha kept.</summary>
    Grey,

    /// <summary>Text with an outline of "_OutlineColor" (default black), "_OutlineWidth" × <see cref="Material.TextOutlineEmPerWidth"/>
    /// of the font size thick (0.2 gives 6 % of the size); other graphics draw plainly.</summary>
    TextOutline,
}

/// <summary>A shader choice with named float and colour parameters. Graphics take their own copy with <see cref="Clone"/>
/// (or <c>Graphic.SetSharedMaterial</c>), so a parameter write on one graphic leaves the others alone.</summary>
public sealed class Material
{
    /// <summary>Outline thickness of <see cref="ShaderKind.TextOutline"/> as a fraction of the font size, per unit of "_OutlineWidth".</summary>
    public const float TextOutlineEmPerWidth = 0.3f;

    /// <summary>Outline width of <see cref="ShaderKind.Outline"/> as a fraction of the sprite's smaller side, per unit of
    /// its distance parameters (the settings' outline strengths of about 0.1 give a line of a fortieth of the icon).</summary>
    public const float OutlineSideFraction = 0.25f;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(ShaderKind shader, string name = "")
    {
        Shader = shader;
        Name = name;
    }

    public ShaderKind Shader { get; }

    public string Name { get; set; }

    /// <summary>The shared material this one was copied from, or null for an original.</summary>
    public Material? Original { get; private set; }

    /// <summary>Bumped on every parameter write; renderers may cache uniforms against it.</summary>
    public int Version { get; private set; }

    public void SetFloat(string property, float value)
    {
        _floats[Canonical(property)] = value;
        Version++;
    }

    public float GetFloat(string property, float fallback = 0f) => _floats.TryGetValue(Canonical(property), out var v) ? v : fallback;

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        Version++;
    }

    public Color GetColor(string property, Color fallback) => _colors.TryGetValue(property, out var v) ? v : fallback;

    public bool HasProperty(string property) => _floats.ContainsKey(Canonical(property)) || _colors.ContainsKey(property);

    public Material Clone()
    {
        var copy = new Material(Shader, Name) { Original = Original ?? this };
        foreach (var (k, v) in _floats)
            copy._floats[k] = v;
        foreach (var (k, v) in _colors)
            copy._colors[k] = v;
        return copy;
    }

    public override string ToString() => $"{Name} ({Shader})";

    // The circle reveal's opening is written as "_Silder" by the play screen and as "_Slider" by the cut scene.
    private static string Canonical(string property) => string.Equals(property, "_Slider", StringComparison.Ordinal) ? "_Silder" : property;
}
