using System.Text.Json.Serialization;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// A material as the settings author it: an effect id drawn by our own shader code and the named parameters the game
/// sets on it ("_Thickness", "_TintColor", "_Silder", the outline parameters). <see cref="SharedMaterial"/> is the
/// engine material it stands for; graphics draw with copies of it (<see cref="MaterialAssetExtensions.SetMaterial"/>).
/// </summary>
public sealed class MaterialAsset
{
    private static readonly Dictionary<string, ShaderKind> s_shaders = new(StringComparer.Ordinal)
    {
        ["ui/default"] = ShaderKind.Default,
        ["ui/grey"] = ShaderKind.Grey,
        ["text/outline"] = ShaderKind.TextOutline,
        ["ui/outline"] = ShaderKind.Outline,
        ["ui/silhouette"] = ShaderKind.Silhouette,
        ["ui/add"] = ShaderKind.AdditiveColor,
        ["ui/shiny"] = ShaderKind.Shine,
        ["ui/fast-blur"] = ShaderKind.Blur,
        ["ui/circle-reveal"] = ShaderKind.CircleReveal,
        ["ui/ellipse-ring"] = ShaderKind.EllipseRing,
        ["ui/distortion"] = ShaderKind.Distortion,
    };

    private static readonly HashSet<string> s_reportedShaders = new(StringComparer.Ordinal);
    private Material? _shared;

    public string Name { get; set; } = string.Empty;

    /// <summary>The effect that draws it, for example "ui/grey" or "text/outline".</summary>
    public string Shader { get; set; } = string.Empty;

    public Dictionary<string, float> Floats { get; set; } = [];

    public Dictionary<string, Color> Colors { get; set; } = [];

    /// <summary>The one engine material of this asset; never written to by graphics, which draw with copies.</summary>
    [JsonIgnore]
    public Material SharedMaterial => _shared ??= ToMaterial();

    public float GetFloat(string parameter, float fallback = 0f) => Floats.GetValueOrDefault(parameter, fallback);

    public Color GetColor(string parameter) => Colors.GetValueOrDefault(parameter, Color.White);

    /// <summary>A copy that can be changed without touching the shared asset.</summary>
    public MaterialAsset Clone() => new() { Name = Name, Shader = Shader, Floats = new(Floats, StringComparer.Ordinal), Colors = new(Colors, StringComparer.Ordinal) };

    /// <summary>A new engine material with this asset's effect and parameters.</summary>
    public Material ToMaterial()
    {
        var material = new Material(KindOf(Shader), Name);
        foreach (var (name, value) in Floats)
            material.SetFloat(name, value);
        foreach (var (name, value) in Colors)
            material.SetColor(name, value);
        return material;
    }

    /// <summary>The engine effect of an effect id; an unknown id draws plainly (and is reported once).</summary>
    public static ShaderKind KindOf(string shader)
    {
        if (s_shaders.TryGetValue(shader, out var kind))
            return kind;
        lock (s_shaders)
        {
            if (s_reportedShaders.Add(shader))
                Log.Error($"[Material] unknown effect '{shader}'; drawing plainly");
        }

        return ShaderKind.Default;
    }
}

/// <summary>Settings materials on graphics.</summary>
public static class MaterialAssetExtensions
{
    /// <summary>Draws <paramref name="graphic"/> with its own copy of the asset's material (null: plainly), so setting
    /// a parameter on one image never changes the others that use the same asset.</summary>
    public static Material? SetMaterial(this Graphic graphic, MaterialAsset? asset)
    {
        graphic.SetSharedMaterial(asset?.SharedMaterial);
        return graphic.material;
    }
}
