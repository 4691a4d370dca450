using Spotters.Engine.Rendering;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// A material as our renderer knows it: an effect id drawn by our own shader code and the named parameters the game
/// sets on it ("_Thickness", "_TintColor", "_Silder", the outline parameters).
/// </summary>
public sealed class MaterialAsset
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The effect that draws it, for example "ui/grey" or "ui/outline".</summary>
    public string Shader { get; set; } = string.Empty;

    public Dictionary<string, float> Floats { get; set; } = [];

    public Dictionary<string, Color> Colors { get; set; } = [];

    public float GetFloat(string parameter, float fallback = 0f) => Floats.GetValueOrDefault(parameter, fallback);

    public Color GetColor(string parameter) => Colors.GetValueOrDefault(parameter, Color.White);

    /// <summary>A copy that can be changed without touching the shared asset.</summary>
    public MaterialAsset Clone() => new() { Name = Name, Shader = Shader, Floats = new(Floats, StringComparer.Ordinal), Colors = new(Colors, StringComparer.Ordinal) };
}
