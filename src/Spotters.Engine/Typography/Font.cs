namespace Spotters.Engine.Typography;

/// <summary>A TrueType font shipped with the game: metrics for layout, the file bytes for the renderer's atlas.</summary>
public sealed class Font
{
    public Font(byte[] ttf, string name)
    {
        Face = new FontFace(ttf);
        Name = name;
    }

    public FontFace Face { get; }

    public string Name { get; }

    /// <summary>The font new text elements use when none is set; the game sets it at start-up.</summary>
    public static Font? Default { get; set; }

    /// <summary>Renderer-owned data (the glyph atlas); touched on the main thread only.</summary>
    public object? DeviceData { get; set; }

    public static Font FromFile(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public float Scale(float size) => size / Face.UnitsPerEm;

    public float Advance(int codepoint, float size) => Face.AdvanceUnits(codepoint) * size / Face.UnitsPerEm;

    /// <summary>Height above the baseline at <paramref name="size"/> pixels.</summary>
    public float Ascent(float size) => Face.Ascender * size / Face.UnitsPerEm;

    /// <summary>Depth below the baseline (negative).</summary>
    public float Descent(float size) => Face.Descender * size / Face.UnitsPerEm;

    public float LineHeight(float size) => (Face.Ascender - Face.Descender + Face.LineGap) * size / Face.UnitsPerEm;

    public override string ToString() => Name;
}
