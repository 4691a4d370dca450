using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Play.PlayScreen;
using RL = Raylib_cs.Raylib;

namespace Spotters.Benchmarks;

/// <summary>
/// The modified picture as the play screen makes it (patches composed into a copy of the base, one texture) drawn
/// through the UI in a hidden 1280x720 window at a table of screen scales: 1.0, the 1280x720 scale (2/3) and the
/// largest zoom at that size (3 x 2/3). Every pixel along a patch border or the picture's border is compared with the
/// composed picture sampled bilinearly with clamped edges; a line along a border (a texture repeating at its edges,
/// a patch laid a pixel off) shows as pixels off. Prints one line a scale:
/// "scale S: border pixels N, off M, worst D". <c>--repeat-edges</c> makes the textures repeat at their edges.
/// </summary>
internal static unsafe class SeamCheck
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int PictureW = 150;
    private const int PictureH = 100;

    // Off by more than this (0..255 a channel) is a seam; the rasteriser's own filtering error is a level or two.
    private const int Tolerance = 6;

    private static readonly float[] s_zooms = [1.5f, 1f, 3f];

    public static int Run(string[] args)
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"cannot open a window: {why}");
            return 3;
        }

        RaylibRenderer.ClampsEdges = !args.Contains("--repeat-edges", StringComparer.Ordinal);

        // A real picture is bigger than any atlas takes; this small one must stay a texture of its own too.
        RaylibRenderer.PacksTextures = false;
        var shots = args.SkipWhile(a => !string.Equals(a, "--shots", StringComparison.Ordinal)).Skip(1).FirstOrDefault();
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "seams");
        try
        {
            var (composed, borders) = Fixture();
            var renderer = new RaylibRenderer();
            var target = RL.LoadRenderTexture(Width, Height);
            foreach (var zoom in s_zooms)
            {
                var time = new ManualTimeSource();
                using var world = new World(time).MakeCurrent();
                world.Graphics = renderer;
                world.Screen.Width = Width;
                world.Screen.Height = Height;
                using var texture = renderer.CreateTexture(composed.Width, composed.Height, composed.Rgba, "modified")!;
                var canvas = UIFactory.Canvas("Seams");
                UIFactory.Image("Bg", canvas.rectTransform, null, new Color(0f, 0f, 0f)).rectTransform.Stretch();
                var picture = UIFactory.RawImage("Picture", canvas.rectTransform, texture);
                picture.rectTransform.sizeDelta = new Vector2(PictureW, PictureH);
                picture.rectTransform.localScale = new Vector3(zoom, zoom, 1f);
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
                if (shots is not null)
                {
                    Directory.CreateDirectory(shots);
                    RL.ExportImage(image, Path.Combine(shots, $"seams-{zoom.ToString("F1", CultureInfo.InvariantCulture)}{(RaylibRenderer.ClampsEdges ? string.Empty : "-repeat")}.png"));
                }

                RL.UnloadImage(image);
                var scale = zoom * Height / 1080f;
                var (count, off, worst) = Compare(frame, composed, borders, scale);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale {scale:F3}: border pixels {count}, off {off}, worst {worst}"));
                world.DestroyAllObjects();
            }

            RL.UnloadRenderTexture(target);
            renderer.Dispose();
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// A picture whose opposite edges differ (so a repeating edge shows) under patches of other colours: one in the
    /// top-left corner, one on the right edge, two inside; composed as the play screen composes them.
    /// </summary>
    private static (DecodedImage Composed, List<(int X0, int Y0, int X1, int Y1)> Borders) Fixture()
    {
        var basePicture = new DecodedImage(PictureW, PictureH, new byte[PictureW * PictureH * 4]);
        for (var y = 0; y < PictureH; y++)
        {
            for (var x = 0; x < PictureW; x++)
                Set(basePicture, x, y, (byte)(40 + (x * 200 / PictureW)), (byte)(60 + (y * 150 / PictureH)), (byte)(230 - (x * 200 / PictureW)));
        }

        var composed = ImagePixels.Copy(basePicture);
        var borders = new List<(int, int, int, int)> { (0, 0, PictureW, PictureH) };
        (Vector2 Pos, int W, int H, byte R, byte G, byte B)[] patches =
        [
            (new Vector2((-PictureW / 2f) + 12, (PictureH / 2f) - 9), 24, 18, 250, 240, 20),
            (new Vector2((PictureW / 2f) - 10, 5), 20, 31, 10, 10, 10),
            (new Vector2(-20, -15), 27, 16, 255, 255, 255),
            (new Vector2(30, 20), 16, 22, 200, 20, 160),
        ];
        foreach (var (pos, w, h, r, g, b) in patches)
        {
            var patch = new DecodedImage(w, h, new byte[w * h * 4]);
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                    Set(patch, x, y, (byte)(r - (x % 3 * 5)), g, (byte)(b + (y % 2 * 5)));
            }

            var (px, py) = PicturePair.PatchTopLeft(pos, w, h, PictureW, PictureH);
            ImagePixels.DrawOver(composed, patch, px, py);
            borders.Add((px, py, px + w, py + h));
        }

        return (composed, borders);
    }

    private static void Set(DecodedImage image, int x, int y, byte r, byte g, byte b)
    {
        var i = ((y * image.Width) + x) * 4;
        image.Rgba[i] = r;
        image.Rgba[i + 1] = g;
        image.Rgba[i + 2] = b;
        image.Rgba[i + 3] = 255;
    }

    /// <summary>Screen pixels within a texel of a border line, against the composed picture sampled there.</summary>
    private static (int Count, int Off, int Worst) Compare(byte[] frame, DecodedImage picture, List<(int X0, int Y0, int X1, int Y1)> borders, float scale)
    {
        var left = (Width / 2f) - (PictureW * scale / 2f);
        var top = (Height / 2f) - (PictureH * scale / 2f);
        int count = 0, off = 0, worst = 0;
        for (var sy = (int)top; sy < top + (PictureH * scale) + 1; sy++)
        {
            for (var sx = (int)left; sx < left + (PictureW * scale) + 1; sx++)
            {
                // The pixel's centre in picture texels; only pixels well inside the picture.
                var u = (sx + 0.5f - left) / scale;
                var v = (sy + 0.5f - top) / scale;
                if (u < 0.05f || v < 0.05f || u > PictureW - 0.05f || v > PictureH - 0.05f || !NearBorder(u, v, borders))
                    continue;
                count++;
                var expected = SampleClamped(picture, u - 0.5f, v - 0.5f);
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

    private static bool NearBorder(float u, float v, List<(int X0, int Y0, int X1, int Y1)> borders)
    {
        foreach (var (x0, y0, x1, y1) in borders)
        {
            var inY = v > y0 - 1.5f && v < y1 + 1.5f;
            var inX = u > x0 - 1.5f && u < x1 + 1.5f;
            if ((inY && (MathF.Abs(u - x0) < 1.5f || MathF.Abs(u - x1) < 1.5f)) || (inX && (MathF.Abs(v - y0) < 1.5f || MathF.Abs(v - y1) < 1.5f)))
                return true;
        }

        return false;
    }

    internal static float[] SampleClamped(DecodedImage image, float tx, float ty)
    {
        var x0 = (int)MathF.Floor(tx);
        var y0 = (int)MathF.Floor(ty);
        var fx = tx - x0;
        var fy = ty - y0;
        var result = new float[3];
        for (var c = 0; c < 3; c++)
        {
            var a = At(image, x0, y0, c) + ((At(image, x0 + 1, y0, c) - At(image, x0, y0, c)) * fx);
            var b = At(image, x0, y0 + 1, c) + ((At(image, x0 + 1, y0 + 1, c) - At(image, x0, y0 + 1, c)) * fx);
            result[c] = a + ((b - a) * fy);
        }

        return result;
    }

    private static float At(DecodedImage image, int x, int y, int c) =>
        image.Rgba[((Math.Clamp(y, 0, image.Height - 1) * image.Width) + Math.Clamp(x, 0, image.Width - 1)) * 4 + c];
}
