using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.Hosting;

/// <summary>
/// Runs a world without a window: a manual clock advanced by a fixed step per frame, recorded drawing and injected
/// input, so minutes of play take milliseconds and every run repeats.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly WorldRenderer _worldRenderer = new();

    public HeadlessHost(float step = DefaultStep, int seed = 1, DateTime? startUtc = null, string? dataDir = null)
    {
        Step = step;
        TimeSource = startUtc is null ? new ManualTimeSource() : new ManualTimeSource(startUtc.Value, TimeSpan.Zero);
        World = new World(TimeSource, new SeededRandom(seed)).MakeCurrent();
        Renderer = new RecordingRenderer();
        World.Graphics = Renderer;
        if (dataDir is not null)
        {
            World.DataFolder = new DataFolder(dataDir);
            World.Preferences = new Preferences(World.DataFolder.PathOf("preferences.json"));
        }
        else
        {
            World.Preferences = Preferences.InMemory();
        }
    }

    public World World { get; }

    public ManualTimeSource TimeSource { get; }

    public RecordingRenderer Renderer { get; }

    public float Step { get; set; }

    /// <summary>Skip drawing when only logic matters.</summary>
    public bool RenderFrames { get; set; } = true;

    public long FramesRun { get; private set; }

    public void RunFrame()
    {
        FrameProbe.BeginFrame();
        TimeSource.Advance(Step);
        World.Tick();
        if (RenderFrames)
            _worldRenderer.Render(World, Renderer);
        FramesRun++;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !World.QuitRequested; i++)
            RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame();
        }

        return condition();
    }

    /// <summary>Runs for <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / Step));

    public void Pause() => World.SetPaused(true);

    public void Resume() => World.SetPaused(false);

    public bool Quit(TimeSpan drainBudget) => World.Shutdown(drainBudget);

    public void Dispose() => World.Dispose();
}
