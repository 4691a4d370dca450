using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Spotters.Benchmarks;

/// <summary>
/// The texture atlas in a hidden 1280x720 window. First a UI of sprites, plain boxes between them, a text and a
/// clipped sprite across its clip's edge, drawn once: prints "draw calls N for ..." (one when they share an atlas
/// page). Then one packed sprite between two neighbours of other colours, drawn at a table of screen scales (1.0, the
/// 1280x720 scale, the largest zoom at that size, a third): every pixel along its border is compared with the sprite
/// sampled bilinearly with clamped edges; prints "scale S: border pixels N, off M, worst D". A neighbour read
/// through filtering shows as pixels off. <c>--no-gutter</c> packs without the gutter, <c>--no-packing</c> gives each
/// texture its own, <c>--second-page</c> packs the sprite and its neighbours in a page after the first (a smaller one).
/// </summary>
internal static unsafe class AtlasCheck
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int SpriteW = 30;
    private const int SpriteH = 20;

    // Off by more than this (0..255 a channel) is a neighbour's colour; the rasteriser's own filtering error is a level or two.
    private const int Tolerance = 6;

    private static readonly float[] s_zooms = [1.5f, 1f, 3f, 0.5f];

    public static int Run(string[] args)
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"cannot open a window: {why}");
            return 3;
        }

        var gutter = TextureAtlas.Gutter;
        if (args.Contains("--no-gutter", StringComparer.Ordinal))
            TextureAtlas.Gutter = 0;
        RaylibRenderer.PacksTextures = !args.Contains("--no-packing", StringComparer.Ordinal);
        var shots = args.SkipWhile(a => !string.Equals(a, "--shots", StringComparison.Ordinal)).Skip(1).FirstOrDefault();
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "atlas");
        try
        {
            var renderer = new RaylibRenderer();
            var target = RL.LoadRenderTexture(Width, Height);

            // With --second-page the sprite and its neighbours go to a page after the first (a smaller one).
            using var filler = renderer.CreateTexture(64, 64, Solid(64, 64, 90, 90, 90), "filler")!;
            if (args.Contains("--second-page", StringComparer.Ordinal))
                renderer.StartNewAtlasPage();

            // The sprite under test first, between its neighbours: packed side by side in a new page.
            var sprite = Fixture();
            using var left = renderer.CreateTexture(10, 40, Solid(10, 40, 0, 255, 0), "left")!;
            using var texture = renderer.CreateTexture(sprite.Width, sprite.Height, sprite.Rgba, "sprite")!;
            using var right = renderer.CreateTexture(10, 40, Solid(10, 40, 255, 0, 255), "right")!;
            var font = Font.FromFile(UiScenes.TestFont);

            Console.WriteLine($"pages {string.Join(", ", renderer.AtlasPageSizes)}, the sprite's {(texture is AtlasTexture packed ? packed.PageSize : 0)}");
            var calls = DrawCalls(renderer, target, font, [left, texture, right], shots);
            Console.WriteLine($"draw calls {calls} for 3 sprites, 3 plain boxes, a text and a clipped sprite");
            var (boxes, drawn, boxCalls) = ManyBoxes(renderer, target);
            Console.WriteLine($"boxes {boxes}, drawn {drawn}, draw calls {boxCalls}");
            foreach (var zoom in s_zooms)
            {
                var frame = Frame(renderer, target, shots is null ? null : Path.Combine(shots, $"atlas-{zoom.ToString("F1", CultureInfo.InvariantCulture)}{(TextureAtlas.Gutter == 0 ? "-no-gutter" : string.Empty)}.png"), canvas =>
                {
                    var image = UIFactory.Image("Sprite", canvas.rectTransform, new Sprite(texture));
                    image.rectTransform.localScale = new Vector3(zoom, zoom, 1f);
                });
                var scale = zoom * Height / 1080f;
                var (count, off, worst) = Compare(frame, sprite, scale);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale {scale:F3}: border pixels {count}, off {off}, worst {worst}"));
            }

            RL.UnloadRenderTexture(target);
            renderer.Dispose();
            return 0;
        }
        finally
        {
            TextureAtlas.Gutter = gutter;
            RaylibRenderer.PacksTextures = true;
            RL.CloseWindow();
        }
    }

    private static int DrawCalls(RaylibRenderer renderer, Raylib_cs.RenderTexture2D target, Font font, ITexture[] textures, string? shots)
    {
        Frame(renderer, target, shots is null ? null : Path.Combine(shots, "atlas-ui.png"), canvas =>
        {
            for (var i = 0; i < textures.Length; i++)
            {
                var image = UIFactory.Image("Sprite" + i, canvas.rectTransform, new Sprite(textures[i]));
                image.rectTransform.localScale = new Vector3(3, 3, 1);
                image.rectTransform.anchoredPosition = new Vector2(-400 + (i * 200), 200);
                var box = UIFactory.Image("Box" + i, canvas.rectTransform, null, new Color(0.2f, 0.3f * i, 0.8f));
                box.rectTransform.sizeDelta = new Vector2(80, 40);
                box.rectTransform.anchoredPosition = new Vector2(-300 + (i * 200), 200);
            }

            UIFactory.Label("Text", canvas.rectTransform, "Atlas 123", 60f, font: font).rectTransform.anchoredPosition = new Vector2(0, -50);
            var clip = UIFactory.Image("Clip", canvas.rectTransform, null, new Color(0.9f, 0.9f, 0.9f));
            clip.rectTransform.sizeDelta = new Vector2(200, 120);
            clip.rectTransform.anchoredPosition = new Vector2(0, -300);
            clip.gameObject.AddComponent<RectClip>();
            var inside = UIFactory.Image("Clipped", clip.rectTransform, new Sprite(textures[1]));
            inside.rectTransform.localScale = new Vector3(6, 6, 1);
            inside.rectTransform.anchoredPosition = new Vector2(90, 0);
        });
        return renderer.LastSubmitDrawCalls;
    }

    /// <summary>
    /// More plain boxes than the painter's vertex buffer holds, each its own colour, in one list: how many show with
    /// their colour at their centre, and the draw calls (a full buffer is drawn and the next quad starts a call).
    /// </summary>
    private static (int Boxes, int Drawn, int Calls) ManyBoxes(RaylibRenderer renderer, Raylib_cs.RenderTexture2D target)
    {
        const int columns = 100, rows = 50, side = 18;
        static Color Of(int i) => new((i % 250) / 255f, (i / 250 * 12) / 255f, 0.8f);
        var frame = Frame(renderer, target, null, canvas =>
        {
            for (var i = 0; i < columns * rows; i++)
            {
                var box = UIFactory.Image("Box", canvas.rectTransform, null, Of(i));
                box.rectTransform.sizeDelta = new Vector2(side, side);
                box.rectTransform.anchoredPosition = new Vector2(((i % columns) - (columns / 2f) + 0.5f) * side, ((rows / 2f) - (i / columns) - 0.5f) * side);
            }
        });
        var calls = renderer.LastSubmitDrawCalls;
        var drawn = 0;
        var k = Height / 1080f;
        for (var i = 0; i < columns * rows; i++)
        {
            var x = (int)((Width / 2f) + ((((i % columns) - (columns / 2f) + 0.5f) * side) * k));
            var y = (int)((Height / 2f) + ((((i / columns) - (rows / 2f) + 0.5f) * side) * k));
            var at = ((y * Width) + x) * 4;
            var c = Of(i);
            if (Math.Abs(frame[at] - (c.R * 255)) <= 1 && Math.Abs(frame[at + 1] - (c.G * 255)) <= 1 && Math.Abs(frame[at + 2] - (c.B * 255)) <= 1)
                drawn++;
        }

        return (columns * rows, drawn, calls);
    }

    /// <summary>Draws one frame of the UI <paramref name="build"/> makes into the target; its pixels, top row first.</summary>
    private static byte[] Frame(RaylibRenderer renderer, Raylib_cs.RenderTexture2D target, string? shot, Action<Canvas> build)
    {
        var time = new ManualTimeSource();
        using var world = new World(time).MakeCurrent();
        world.Graphics = renderer;
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var canvas = UIFactory.Canvas("Atlas");
        UIFactory.Image("Bg", canvas.rectTransform, null, new Color(0f, 0f, 0f)).rectTransform.Stretch();
        build(canvas);
        time.Advance(1.0 / 60);
        world.Tick();

        RL.BeginDrawing();
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        UIRoot.For(world).Render(renderer);
        RL.EndTextureMode();
        RL.EndDrawing();
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(&image);
        RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        var frame = new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray();
        if (shot is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(shot))!);
            RL.ExportImage(image, shot);
        }

        RL.UnloadImage(image);
        world.DestroyAllObjects();
        return frame;
    }

    /// <summary>Blue to white across, darker down, its edges unlike its green and magenta neighbours.</summary>
    private static DecodedImage Fixture()
    {
        var image = new DecodedImage(SpriteW, SpriteH, new byte[SpriteW * SpriteH * 4]);
        for (var y = 0; y < SpriteH; y++)
        {
            for (var x = 0; x < SpriteW; x++)
            {
                var i = ((y * SpriteW) + x) * 4;
                image.Rgba[i] = (byte)(40 + (x * 200 / SpriteW) - (y * 2));
                image.Rgba[i + 1] = (byte)(40 + (x * 200 / SpriteW) - (y * 2));
                image.Rgba[i + 2] = (byte)(230 - (y * 3));
                image.Rgba[i + 3] = 255;
            }
        }

        return image;
    }

    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }

        return rgba;
    }

    /// <summary>Screen pixels within a texel and a half inside the sprite's border, against the sprite sampled there.</summary>
    private static (int Count, int Off, int Worst) Compare(byte[] frame, DecodedImage sprite, float scale)
    {
        var left = (Width / 2f) - (sprite.Width * scale / 2f);
        var top = (Height / 2f) - (sprite.Height * scale / 2f);
        int count = 0, off = 0, worst = 0;
        for (var sy = (int)top; sy < top + (sprite.Height * scale) + 1; sy++)
        {
            for (var sx = (int)left; sx < left + (sprite.Width * scale) + 1; sx++)
            {
                var u = (sx + 0.5f - left) / scale;
                var v = (sy + 0.5f - top) / scale;
                if (u < 0.05f || v < 0.05f || u > sprite.Width - 0.05f || v > sprite.Height - 0.05f)
                    continue;
                if (u > 1.5f && v > 1.5f && u < sprite.Width - 1.5f && v < sprite.Height - 1.5f)
                    continue;
                count++;
                var expected = SeamCheck.SampleClamped(sprite, u - 0.5f, v - 0.5f);
                var i = ((sy * Width) + sx) * 4;
                var d = 0;
                for (var c = 0; c < 3; c++)
                    d = Math.Max(d, (int)MathF.Round(MathF.Abs(frame[i + c] - expected[c])));
                worst = Math.Max(worst, d);
                if (d > Tolerance)
                    off++;
            }
        }

        return (count, off, worst);
    }
}
