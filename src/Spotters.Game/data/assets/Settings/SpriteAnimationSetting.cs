using System.Numerics;

namespace Spotters.Game.Data.Assets;

/// <summary>Frames of a frame-by-frame animation with one anchored position per frame (the picture transition).</summary>
public sealed class SpriteAnimationSetting
{
    public List<SpriteRef> SpriteFrames = [];

    public List<Vector2> SpriteAnchoredPositions = [];

    public int FrameCount => SpriteFrames.Count;

    /// <summary>The frame's position; the origin when the asset gives fewer positions than frames.</summary>
    public Vector2 GetAnchoredPosition(int frame) =>
        frame >= 0 && frame < SpriteAnchoredPositions.Count ? SpriteAnchoredPositions[frame] : Vector2.Zero;
}
