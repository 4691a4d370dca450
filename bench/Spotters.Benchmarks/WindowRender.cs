/*
 * Draws UI scenes through Raylib in a real window, either to record pixels or to time frames.
 * Snapshot ticks a scene on a manual clock and draws it once into a render texture, which it
 * hashes and exports. Live hands the showcase to RaylibHost on the system clock, and FrameTimes
 * runs its own tick-and-draw loop. Each first asks whether a window can open, and each makes its
 * world current and gives it graphics before building a scene.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Spotters.Engine;
using Spotters.Engine.Raylib;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Showcase;
using RL = Raylib_cs.Raylib;

namespace Spotters.Benchmarks;

/// <summary>
/// Window runs: draws a UI scene in a hidden 1280x720 window on a fixed 1/60 s clock, into a render texture,
/// then writes the PNG and prints the SHA-256 of its pixels ("golden", "showcase", "materials", "dialogs"); or times
/// frames ("ui-frame").
/// </summary>
internal static unsafe class WindowRender
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>
    /// Returns 0 after writing the picture and 3 when no window can be opened. A scene name that
    /// matches none of the tests below gets the showcase.
    /// </summary>
    public static int Snapshot(string scene, string png, int frames)
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"cannot open a window: {why}");
            return 3;
        }

        // Raylib reads the configuration flags when the window is created, so this has to come
        // before InitWindow.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "ui " + scene);
        try
        {
            var renderer = new RaylibRenderer();
            var time = new ManualTimeSource();
            // Declared inside the try block, so the world is disposed before the finally block
            // closes the window and its graphics context.
            using var world = new World(time).MakeCurrent();
            world.Graphics = renderer;
            world.Screen.Width = Width;
            world.Screen.Height = Height;
            if (string.Equals(scene, "playscreen-golden", StringComparison.Ordinal))
                PlayScreenGolden.Build(renderer, Font.FromFile(UiScenes.TestFont));
            else if (string.Equals(scene, "golden", StringComparison.Ordinal))
                UiScenes.SortingAndClipping(renderer);
            else if (string.Equals(scene, "materials", StringComparison.Ordinal))
                UiScenes.Materials(renderer, Font.FromFile(UiScenes.TestFont));
            else if (string.Equals(scene, "dialogs", StringComparison.Ordinal))
                DialogBench.BuildPage().Play();
            else
                ShowcaseWithClipboard(renderer);
            var target = RL.LoadRenderTexture(Width, Height);
            // Frames are only ticked here, each by exactly 1/60 s, and nothing is drawn. A count
            // of 60 therefore shows the scene as it stands after one second, whatever the
            // machine's speed.
            for (var f = 0; f < frames; f++)
            {
                time.Advance(1.0 / 60);
                world.Tick();
            }

            RL.BeginDrawing();

            // Camera passes first: they draw into their own targets.
            var cameras = new List<Engine.Rendering.Camera>();
            world.FindObjectsOfType(cameras);
            foreach (var camera in cameras)
                camera.Render(renderer);
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            UIRoot.For(world).Render(renderer);
            RL.EndTextureMode();
            RL.EndDrawing();

            var image = RL.LoadImageFromTexture(target.Texture);
            // OpenGL keeps render-texture rows bottom-up, so the image is turned over before it is
            // hashed and exported; both then see the same upright pixels.
            RL.ImageFlipVertical(&image);
            // Fixes the layout at four bytes per pixel, which the span's length below relies on:
            // 1280 * 720 * 4 = 3,686,400 bytes.
            RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // A view of Raylib's own memory, not a copy, so the hash must be taken before
            // UnloadImage frees it.
            var bytes = new ReadOnlySpan<byte>(image.Data, Width * Height * 4);
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            var dir = Path.GetDirectoryName(Path.GetFullPath(png));
            // The path is made absolute first, so a bare file name resolves to the current
            // directory.
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            RL.ExportImage(image, png);
            RL.UnloadImage(image);
            RL.UnloadRenderTexture(target);
            // The renderer's resources are released while the window is still open, since their
            // graphics context ends with it.
            renderer.Dispose();
            Console.WriteLine($"hash {hash}");
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static void ShowcaseWithClipboard(RaylibRenderer renderer)
    {
        ShowcaseScene.Build(renderer, Font.FromFile(UiScenes.TestFont));

        // The desktop clipboard, through the window: what is copied reads back.
        var clipboard = new RaylibClipboard();
        // The check mark lies outside ASCII, so the printed line also shows whether such text
        // survives the round trip.
        clipboard.SetText("spotters \u2713 clipboard");
        Console.WriteLine($"clipboard {clipboard.GetText()}");
    }

    /// <summary>
    /// The showcase in a visible window on the real clock, with the window's own mouse, keyboard and clipboard, for
    /// driving it from outside (xdotool under Xvfb): it quits after <paramref name="frames"/> frames, writing the last.
    /// </summary>
    public static int Live(string png, int frames)
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"cannot open a window: {why}");
            return 3;
        }

        using var world = new World(new SystemTimeSource()).MakeCurrent();
        var host = new RaylibHost(new WindowOptions { Title = "Spotters showcase", Width = Width, Height = Height, Frames = frames, ScreenshotPath = png });
        // Opening comes before the scene is built, because the scene needs the host's renderer.
        host.Open(world);
        var scene = ShowcaseScene.Build(host.Renderer!, Font.FromFile(UiScenes.TestFont));
        scene.Input.onSubmit += text => Console.WriteLine($"submitted '{text}'");
        scene.Dropdown.onValueChanged += index => Console.WriteLine($"chosen '{scene.Dropdown.options[index].text}'");
        Console.WriteLine($"ran {host.Run(world)} frames");
        // The exit code tells whether a file exists at the given path once the run has ended.
        return File.Exists(png) ? 0 : 1;
    }

    /// <summary>Frame times of the play-screen-sized tree in a visible 1280x720 window, vsync and frame cap off.</summary>
    public static void FrameTimes()
    {
        if (!RaylibHost.CanOpenWindow(out var why))
        {
            Console.WriteLine($"[ui-frame] skipped: cannot open a window: {why}");
            return;
        }

        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "ui-frame");
        // Zero removes Raylib's frame cap; otherwise its waiting would be counted in the frame
        // times.
        RL.SetTargetFPS(0);
        try
        {
            var renderer = new RaylibRenderer();
            var time = new ManualTimeSource();
            using var world = new World(time).MakeCurrent();
            world.Graphics = renderer;
            world.Screen.Width = Width;
            world.Screen.Height = Height;
            UiScenes.PlayScreen(renderer, Font.FromFile(UiScenes.TestFont));
            var root = UIRoot.For(world);
            // Room for all 900 frames is reserved up front, so adding a time never grows the list
            // inside the allocation count.
            var times = new List<double>(900);
            long allocated = 0;
            for (var f = 0; f < 900; f++)
            {
                var start = Stopwatch.GetTimestamp();
                var before = GC.GetAllocatedBytesForCurrentThread();
                time.Advance(1.0 / 60);
                world.Tick();
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                root.Render(renderer);
                RL.EndDrawing();
                // The first 300 frames are warm-up and go unrecorded, which leaves 600 samples.
                // Each covers the tick, the drawing and EndDrawing.
                if (f >= 300)
                {
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            times.Sort();
            // The sorted list is indexed directly: with 600 samples, p50 is element 300, p95 is
            // element 570 and the maximum is element 599.
            Console.WriteLine($"[ui-frame] {root.DrawList.Count} draw items; frame ms p50 {times[times.Count / 2]:F2}, p95 {times[(int)(times.Count * 0.95)]:F2}, max {times[^1]:F2}; {allocated / (double)times.Count:F0} bytes allocated per frame");
            renderer.Dispose();
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
