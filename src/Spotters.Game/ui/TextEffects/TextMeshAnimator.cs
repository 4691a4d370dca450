/*
 * Reveals a text glyph by glyph and waves the revealed part. Start makes the glyphs transparent
 * and launches Reveal, which raises _visibleCount; Update uses that count to decide which glyphs
 * to move. Both work on the label's current layout without rebuilding it, so tints and offsets
 * carry over between frames.
 */
using System.Collections;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.TextEffects;

/// <summary>Types a text in, one character a frame, while the characters already shown wave; the wave's offsets add
/// up from frame to frame on the same quads.</summary>
public sealed class TextMeshAnimator : Behaviour
{
    public const float WaveAmount = 0.1f;
    public const float WaveSpeed = 0.1f;
    public const float WaveSeparation = 20f;
    public const float HoldSeconds = 1f;

    public Text? _text;

    private int _visibleCount;
    private int _frameCount;

    public int VisibleCount => _visibleCount;

    public bool Revealing { get; private set; }

    protected override void Start()
    {
        _text ??= GetComponent<Text>();
        if (_text is null)
            return;
        var layout = _text.ForceMeshUpdate();
        for (var i = 0; i < layout.GlyphCount; i++)
            layout.GlyphAt(i).Tint = Color.White with { A = 0f };
        StartCoroutine(Reveal());
    }

    protected override void Update()
    {
        if (_text is null)
            return;
        var layout = _text.layout;
        // The layout may hold fewer glyphs than have been counted.
        var count = Math.Min(_visibleCount, layout.GlyphCount);
        for (var i = 0; i < count; i++)
        {
            ref var g = ref layout.GlyphAt(i);
            if (!g.Visible)
                continue;
            // Each corner uses its own x, so a glyph bends slightly as well as moving.
            g.BottomLeft.Y += Wave(g.BottomLeft.X);
            g.TopLeft.Y += Wave(g.TopLeft.X);
            g.TopRight.Y += Wave(g.TopRight.X);
            g.BottomRight.Y += Wave(g.BottomRight.X);
        }

        _frameCount++;
    }

    /// <summary>
    /// The wave repeats about every 63 frames, or every 126 units along x.
    /// </summary>
    private float Wave(float x) => WaveAmount * MathF.Sin((_frameCount * WaveSpeed) + (x / WaveSeparation));

    private IEnumerator Reveal()
    {
        Revealing = true;
        var layout = _text!.layout;
        var n = layout.GlyphCount;
        _visibleCount = 0;
        yield return null;
        while (_visibleCount < n)
        {
            layout = _text.layout;
            if (_visibleCount < layout.GlyphCount)
            {
                ref var g = ref layout.GlyphAt(_visibleCount);
                if (g.Visible)
                    g.Tint = Color.White;
            }

            // Glyphs that are not visible are counted too, each taking a frame.
            _visibleCount++;
            yield return null;
        }

        // Revealing stays true for this hold after the last glyph.
        yield return new WaitForSeconds(HoldSeconds);
        Revealing = false;
    }
}
