/*
 * Animates a label by rewriting its glyph quads at intervals. Update copies the label's text,
 * advances two clocks and calls ModifyMesh when an interval has passed or the layout looks
 * untouched. ModifyMesh then runs LayOut, ColourAndWave and Type in that order, since Type reads
 * the tints the second step wrote. The typing position is held in charCount and alpha between
 * redraws, and Init resets it along with the clocks to play the text again.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.TextEffects;

/// <summary>
/// Types a plain text in at a steady rate, redrawing every <see cref="Interval"/>, and lets its characters wave, fade
/// in or fade out. Each redraw lays the characters out again with its own spacing, colours and waves them, and keeps
/// only those typed so far (the one being typed fading in).
/// </summary>
public sealed class ModifyTextController : Behaviour
{
    private const char LineBreak = '\n';

    public float Interval = 0.06f;
    public float TextSpeed = 20f;
    public float WaveSpeed = 3f;
    public float WaveDist = 3f;
    public float CharacterSpacing;
    public float LineSpacing = 6f;
    public bool Fadein;
    public float Fadeout;

    /// <summary>
    /// Set once charCount reaches the text's length; from then on Type hides nothing, and only Init
    /// clears it.
    /// </summary>
    public bool isEnd;
    /// <summary>
    /// Time since the last interval, used to pace redraws; totaltime runs on and drives the fades.
    /// </summary>
    public float time;
    public float totaltime;
    /// <summary>
    /// Counts source characters, so spaces and line breaks take typing time too.
    /// </summary>
    public int charCount;
    /// <summary>
    /// Progress of the character being typed; each whole unit moves into charCount.
    /// </summary>
    public float alpha;

    public Graphic? g;
    public Text? text2;
    public string srcText = string.Empty;

    private readonly List<Char> chars = [];
    private bool _rebuild;

    /// <summary>One character of the text as the effect sees it.</summary>
    public struct Char
    {
        public int vertIndex;
        public char text;
        public float waveDist;
        public float fadeout;
        public bool fadein;
    }

    public IReadOnlyList<Char> Chars => chars;

    protected override void Start()
    {
        g = GetComponent<Graphic>();
        text2 = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (text2 is null)
            return;
        srcText = text2.text;
        var dt = World.Time.DeltaTime;
        time += dt;
        totaltime += dt;
        if (time >= Interval)
        {
            // Keeps the remainder, so the redraw rate does not drift with the frame length.
            time -= Interval;
            _rebuild = true;
        }

        if (_rebuild)
        {
            _rebuild = false;
            ModifyMesh();
        }
        else
        {
            // The quads persist between redraws; a label laid out afresh meanwhile is redrawn at once.
            if (text2.layout.GlyphCount > 0 && !AnyModified(text2.layout))
                ModifyMesh();
        }
    }

    public void Init()
    {
        time = 0;
        totaltime = 0;
        charCount = 0;
        alpha = 0;
        isEnd = false;
    }

    protected override void OnDestroy() => Init();

    /// <summary>One redraw: layout, colour and wave, typing.</summary>
    public void ModifyMesh()
    {
        // Update fills srcText, so a call made before it has copied any text does nothing.
        if (text2 is null || !isActiveAndEnabled || string.IsNullOrEmpty(srcText))
            return;
        var layout = text2.ForceMeshUpdate();
        if (layout.GlyphCount == 0)
            return;
        LayOut(layout);
        ColourAndWave(layout);
        Type(layout);
    }

    /// <summary>
    /// Walks the source text and the glyphs side by side, which relies on glyphs being in source
    /// order. Only line breaks in the text start a new line, so lines the layout wrapped by itself
    /// are joined again.
    /// </summary>
    private void LayOut(TextLayout layout)
    {
        chars.Clear();
        for (var i = 0; i < srcText.Length; i++)
            chars.Add(new Char { vertIndex = i, text = srcText[i], waveDist = WaveDist, fadeout = Fadeout, fadein = Fadein });

        var startX = layout.GetGlyph(0).BottomLeft.X;
        var x = startX;
        var line = 0;
        var glyph = 0;
        var spaceWidth = text2!.font?.Advance(' ', text2.fontSize) ?? 0f;
        for (var i = 0; i < srcText.Length; i++)
        {
            if (srcText[i] == LineBreak)
            {
                x = startX;
                line++;
                continue;
            }

            if (glyph < layout.GlyphCount && layout.GetGlyph(glyph).SourceIndex == i)
            {
                ref var q = ref layout.GlyphAt(glyph++);
                var width = q.BottomRight.X - q.BottomLeft.X;
                // LineSpacing is the whole distance between baselines: at 6, the third line sits
                // 12 below the first.
                var baselineShift = layout.GetGlyph(0).Baseline - (LineSpacing * line) - q.Baseline;
                q.Offset(new Vector2(x - q.BottomLeft.X, baselineShift));
                x += width + CharacterSpacing;
            }
            else
            {
                // A character without a glyph of its own, such as a space, still moves the pen on.
                x += spaceWidth + CharacterSpacing;
            }
        }
    }

    private void ColourAndWave(TextLayout layout)
    {
        var baseAlpha = (g?.color ?? Color.White).A;
        var elapsed = World.Time.Time;
        for (var k = 0; k < layout.GlyphCount; k++)
        {
            ref var q = ref layout.GlyphAt(k);
            var i = q.SourceIndex;
            var c = i < chars.Count ? chars[i] : new Char { waveDist = WaveDist, fadeout = Fadeout, fadein = Fadein };
            // The source index shifts the phase, so neighbouring characters are at different
            // points of the wave.
            var wave = c.waveDist > 0 ? c.waveDist * MathF.Sin((float)((elapsed * WaveSpeed) + i)) : 0f;
            var opacity = baseAlpha;
            if (c.fadeout != 0)
                opacity = Math.Clamp(c.fadeout + 1 + (Interval * i) - totaltime, 0f, 1f);
            var fade = totaltime - (Interval * i);
            // Character 10 fades in from 0.6 s to 1.6 s. Until that ends it replaces the fade-out
            // value; afterwards that value stands.
            if (c.fadein && fade <= 1f)
                opacity = Math.Clamp(fade, 0f, 1f);

            q.Offset(new Vector2(0, wave));
            // The tint is relative to the graphic's own alpha: an opacity of 0.5 on a base of 0.5
            // gives 1. A base of 0 is handled apart to avoid dividing by it.
            q.Tint = Color.White with { A = baseAlpha > 0 ? opacity / baseAlpha : 0f };
        }
    }

    /// <summary>
    /// Leaves characters before the current one alone, fades the current one and hides those after
    /// it, then advances the position for the next redraw.
    /// </summary>
    private void Type(TextLayout layout)
    {
        if (isEnd)
            return;
        var next = NextCharacterIndex();
        if (next < 0)
        {
            isEnd = true;
            return;
        }

        for (var k = 0; k < layout.GlyphCount; k++)
        {
            ref var q = ref layout.GlyphAt(k);
            if (q.SourceIndex < next)
                continue;
            if (q.SourceIndex == next)
            {
                // Only fully opaque characters take the typing fade; fainter ones stay as they are.
                if (q.Tint.A >= 1f)
                    q.Tint = q.Tint with { A = Math.Clamp(alpha, 0f, 1f) };
                continue;
            }

            q.Visible = false;
        }

        // With the defaults this adds 1.2 a redraw: one character is completed and 0.2 carries
        // over to the next.
        alpha += TextSpeed * Interval;
        while (alpha >= 1f)
        {
            alpha -= 1f;
            charCount++;
        }
    }

    /// <summary>The source index of the character after the <see cref="charCount"/> typed ones, or -1.</summary>
    private int NextCharacterIndex() => charCount < srcText.Length ? charCount : -1;

    /// <summary>
    /// Any moved, hidden or tinted glyph shows that the effect has already worked on this layout;
    /// none means it is fresh.
    /// </summary>
    private static bool AnyModified(TextLayout layout)
    {
        for (var k = 0; k < layout.GlyphCount; k++)
        {
            var q = layout.GetGlyph(k);
            if (q.IsMoved || !q.Visible || q.Tint != Color.White)
                return true;
        }

        return false;
    }
}
