namespace Spotters.Content.Art;

/// <summary>A frame-by-frame sprite animation: frame sprite names and one anchored position per frame.</summary>
internal sealed record SpriteAnimation(string Name, IReadOnlyList<string> Frames, IReadOnlyList<(float X, float Y)> Positions, float FramesPerSecond);
