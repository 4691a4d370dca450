/*
 * Moves and turns the corner points of a text's glyphs so that the line follows a curve. Update
 * advances timeOffset and calls Bend each frame, which asks for the layout again and computes
 * every visible glyph's place from the curve. WarpText is a separate coroutine that only shifts
 * heights and keeps its own step counter instead of timeOffset.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.UI.TextEffects;

/// <summary>Bends a text along a curve that scrolls through it: each character sits on the curve, turned along its
/// slope.</summary>
public sealed class CurvedText : Behaviour
{
    public const float TangentStep = 0.0001f;
    public const float WarpStepSeconds = 0.025f;

    public Text? textComponent;

    public KeyframeCurve VertexCurve = new()
    {
        keys =
        [
            new Keyframe { time = 0f, value = 0f },
            new Keyframe { time = 0.5f, value = 0.25f },
            new Keyframe { time = 1f, value = 0f },
        ],
    };

    public float CurveScale = 100f;

    public float timeOffset;

    protected override void Awake() => textComponent ??= GetComponent<Text>();

    protected override void Update()
    {
        timeOffset += World.Time.DeltaTime;
        // One pass takes about a second and then restarts from exactly 0, dropping any excess.
        if (timeOffset >= 1f)
            timeOffset = 0f;
        Bend();
    }

    /// <summary>Lays the characters on the curve at the current <see cref="timeOffset"/>.</summary>
    public void Bend()
    {
        if (textComponent is null)
            return;
        var layout = textComponent.ForceMeshUpdate();
        if (layout.GlyphCount == 0)
            return;
        var minX = layout.Bounds.xMin;
        var width = layout.Bounds.width;
        // The width is a divisor below, so an empty extent is left unbent.
        if (width <= 0)
            return;
        for (var i = 0; i < layout.GlyphCount; i++)
        {
            ref var g = ref layout.GlyphAt(i);
            if (!g.Visible)
                continue;
            // The middle of the glyph on its baseline is the point it turns about.
            var mid = new Vector2((g.BottomLeft.X + g.TopRight.X) / 2f, g.Baseline);
            var x0 = (mid.X - minX) / width;
            var x1 = x0 + TangentStep;
            // At offset 0.25, a glyph a quarter of the way along reads the default curve at 0.5:
            // 0.25 times 100 lifts it 25 units. Past the end, the clamp holds the height of the
            // curve's end.
            var y0 = VertexCurve.Evaluate(Math.Clamp(x0 + timeOffset, 0f, 1f)) * CurveScale;
            var y1 = VertexCurve.Evaluate(Math.Clamp(x1 + timeOffset, 0f, 1f)) * CurveScale;
            // The slope comes from two samples a tiny step apart, with that step converted to text
            // units so both axes share a scale.
            var tangent = Vector2.Normalize(new Vector2(width * TangentStep, y1 - y0));
            var angle = MathF.Acos(Math.Clamp(tangent.X, -1f, 1f)) * 57.29578f;
            // Acos cannot tell up from down, so a falling slope takes the complement: 37 degrees
            // becomes 323. A flat one becomes 360, which is no turn.
            var rotation = tangent.Y > 0 ? angle : 360f - angle;
            var matrix = Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(0, y0);
            g.BottomLeft = Vector2.Transform(g.BottomLeft - mid, matrix) + mid;
            g.TopLeft = Vector2.Transform(g.TopLeft - mid, matrix) + mid;
            g.TopRight = Vector2.Transform(g.TopRight - mid, matrix) + mid;
            g.BottomRight = Vector2.Transform(g.BottomRight - mid, matrix) + mid;
        }
    }

    /// <summary>The other form of the effect, started by nothing yet: every 0.025 s each character's height follows the
    /// curve, looping, as it moves on a step.</summary>
    public IEnumerator WarpText()
    {
        var loop = 0;
        while (textComponent is not null)
        {
            var layout = textComponent.ForceMeshUpdate();
            var n = layout.GlyphCount;
            for (var i = 0; i < n; i++)
            {
                ref var g = ref layout.GlyphAt(i);
                if (!g.Visible)
                    continue;
                // Wraps at 1, so the curve loops every 50 steps, 1.25 s of waiting. Glyph 5 of 10
                // at step 30 reads 0.5 + 0.6, wrapped to 0.1.
                var t = ((i / (float)n) + (loop / 50f)) % 1f;
                g.Offset(new Vector2(0, VertexCurve.Evaluate(t) * CurveScale));
            }

            loop++;
            yield return new WaitForSeconds(WarpStepSeconds);
        }
    }
}
