using Spotters.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib;

public sealed class WindowOptions
{
    public string Title { get; init; } = "Spotters";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Create the window hidden (render tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>How long a quit waits for background work.</summary>
    public TimeSpan DrainBudget { get; init; } = TimeSpan.FromSeconds(5);
}

/// <summary>
/// Runs a world in a raylib window: 1280x720 resizable, vsync off, the world's target frame rate. Minimise and
/// restore pause and resume the world; closing runs pause, quit and the bounded drain of background work.
/// </summary>
public sealed class RaylibHost
{
    private readonly WindowOptions _options;
    private readonly RaylibInput _input = new();
    private int _targetFps;
    private int _appliedFps;
    private bool _minimized;
    private bool _everFocused;

    public RaylibHost(WindowOptions options)
    {
        _options = options;
    }

    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Draws a frame; by default the world's renderables.</summary>
    public Action<World, IRenderer> Render { get; set; } = new WorldRenderer().Render;

    /// <summary>Opens the window. Null when it could not (the reason is in <paramref name="error"/>).</summary>
    public static bool CanOpenWindow(out string? error)
    {
        error = DisplayCheck.WhyNoDisplay();
        return error is null;
    }

    /// <summary>Creates the window and the device services; call before the game installs itself into the world.</summary>
    public void Open(World world)
    {
        // No multisampling: textures clamp at their edges and the right picture is one texture, so nothing needs it.
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (_options.Hidden)
            flags |= Raylib_cs.ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(Log.Enabled ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        _targetFps = world.TargetFrameRate;
        ApplyFrameRate(_targetFps);
        Renderer = new RaylibRenderer();
        world.Graphics = Renderer;
        world.Audio = RaylibAudioBackend.Open();
        world.Clipboard = new RaylibClipboard();
        UpdateScreen(world);
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame budget is spent.</summary>
    public int Run(World world)
    {
        try
        {
            while (Frame(world))
            {
            }
        }
        finally
        {
            // Also after a failed frame.
            Close(world);
        }

        return FramesRun;
    }

    /// <summary>The last frame's tick, in <see cref="System.Diagnostics.Stopwatch"/> ticks (a benchmark figure).</summary>
    public long LastTickTicks { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// One frame: input, the world's tick and drawing. False, without running a frame, once the window closes or the
    /// game quits; also false after the last frame of the budget. A caller driving frames itself ends with <see cref="Close"/>.
    /// </summary>
    public bool Frame(World world)
    {
        if (Renderer is null)
            throw new InvalidOperationException("Open the window first");
        if (RL.WindowShouldClose() || world.QuitRequested)
            return false;
        _targetFps = world.TargetFrameRate;
        var nowMinimized = RL.IsWindowMinimized();
        if (nowMinimized != _minimized)
        {
            _minimized = nowMinimized;
            world.SetPaused(_minimized);
            world.Audio.SetPaused(_minimized);
        }

        world.HasFocus = RL.IsWindowFocused();
        _everFocused |= world.HasFocus;
        ApplyFrameRate(BackgroundFrameRate(_targetFps, _minimized, _everFocused && !world.HasFocus));
        FrameProbe.BeginFrame();
        UpdateScreen(world);
        _input.Poll(world.Input);
        var tick0 = System.Diagnostics.Stopwatch.GetTimestamp();
        using (FrameProbe.Section("tick"))
            world.Tick();
        LastTickTicks = System.Diagnostics.Stopwatch.GetTimestamp() - tick0;

        FramesRun++;
        var last = _options.Frames > 0 && FramesRun >= _options.Frames;
        RL.BeginDrawing();
        using (FrameProbe.Section("render"))
            Render(world, Renderer);
        if (last && _options.ScreenshotPath is not null && !RaylibRenderer.SaveScreenshot(_options.ScreenshotPath))
            Log.Error($"[Screenshot] could not write {_options.ScreenshotPath}");
        using (FrameProbe.Section("present"))
            RL.EndDrawing();
        return !last;
    }

    /// <summary>
    /// One frame drawn by <paramref name="draw"/> alone, with no tick of the world (a first picture while the game is
    /// not installed yet). False, drawing nothing, once the window is closing.
    /// </summary>
    public bool Present(Action<RaylibRenderer> draw)
    {
        if (Renderer is null)
            throw new InvalidOperationException("Open the window first");
        if (RL.WindowShouldClose())
            return false;
        RL.BeginDrawing();
        draw(Renderer);
        RL.EndDrawing();
        return true;
    }

    /// <summary>Pause and quit notices, the wait for queued saves, then the window closes.</summary>
    public void Close(World world)
    {
        if (Renderer is null)
            return;
        if (!world.Shutdown(_options.DrainBudget))
            Log.Warning("[Quit] background work still running after the drain budget");

        // Objects release their textures and fonts when destroyed; that needs the window's GL context.
        world.DestroyAllObjects();
        (world.Audio as IDisposable)?.Dispose();
        world.Audio = Audio.NullAudioBackend.Instance;
        world.Clipboard = new Platform.MemoryClipboard();
        Renderer.Dispose();
        Renderer = null;
        RaylibRenderer.DeviceClosed = true;
        RL.CloseWindow();
    }

    /// <summary>Frames a second while minimised or in the background: the game runs on, drawing little.</summary>
    public const int BackgroundFps = 10;

    /// <summary>
    /// The frame rate to run at: the world's own, or <see cref="BackgroundFps"/> while the window is minimised or has
    /// lost the focus it had (a window that never had focus, as under a display with no window manager, runs at full rate).
    /// </summary>
    public static int BackgroundFrameRate(int target, bool minimized, bool lostFocus) =>
        (minimized || lostFocus) && (target <= 0 || target > BackgroundFps) ? BackgroundFps : target;

    private void ApplyFrameRate(int fps)
    {
        if (fps == _appliedFps)
            return;
        _appliedFps = fps;
        RL.SetTargetFPS(fps);
    }

    private static void UpdateScreen(World world)
    {
        world.Screen.Width = RL.GetScreenWidth();
        world.Screen.Height = RL.GetScreenHeight();
    }
}
