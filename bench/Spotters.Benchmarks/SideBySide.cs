using System.Diagnostics;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Raylib;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Spotters.Benchmarks;

/// <summary>
/// Frame times of the real game against a plain raylib loop, in one window and one run: engine frames and plain
/// frames alternate, so a load change on the shared machine lands on both alike. Each plain frame draws what the
/// engine frame before it drew (the same textures, boxes, texts and clips, copied from its command list outside the
/// timing) with raylib's own calls and nothing else.
/// </summary>
internal static class SideBySide
{
    /// <summary>Names a folder to receive engine.png and plain.png of the captured frame, to check the copy by eye.</summary>
    public const string ShotsVariable = "SPOTTERS_BENCH_SHOTS";

    /// <summary>Names a CSV file to receive every measured frame's times (engine, plain, tick, build, submit, clear and the CPU times).</summary>
    public const string FramesVariable = "SPOTTERS_BENCH_FRAMES";

    /// <summary>Names a tick length in ms: each measured frame whose tick took longer prints where it went (engine phases, behaviours).</summary>
    public const string ProbeVariable = "SPOTTERS_BENCH_PROBE";

    public sealed record Result(List<double> Engine, List<double> Plain, long[] Bytes, int DrawItems, double RenderMs, string Copy)
    {
        /// <summary>Per measured frame: the tick, the layout and list build, the submit, their sum (the CPU side) and the fill in screens.</summary>
        public List<double> Tick { get; init; } = [];

        public List<double> Build { get; init; } = [];

        public List<double> Submit { get; init; } = [];

        public List<double> Fill { get; init; } = [];

        /// <summary>Per measured frame: the screen clears, apart (the GL driver may wait there for the last frame's drawing).</summary>
        public List<double> Clear { get; init; } = [];

        /// <summary>
        /// The tick, the build and the submit as the main thread's own CPU time: what the frame costs the processor,
        /// without the time the thread waited or stood preempted on the shared machine.
        /// </summary>
        public List<double> CpuTick { get; init; } = [];

        /// <summary>Per measured frame: of the submit, the GL driver drawing the batches (software GL's own work here).</summary>
        public List<double> Flush { get; init; } = [];

        public List<double> CpuBuild { get; init; } = [];

        /// <summary>Per measured frame: the GL draw calls of the UI's command list (one per run of a texture, clip and material).</summary>
        public List<double> DrawCalls { get; init; } = [];

        /// <summary>The live textures and atlas pages at the end.</summary>
        public string Textures { get; init; } = string.Empty;

        public List<double> CpuSubmit { get; init; } = [];

        /// <summary>Main-thread bytes allocated over <see cref="AllocSeconds"/> of frames at the game's own rate, and those frames.</summary>
        public long AllocBytes { get; init; }

        public double AllocSeconds { get; init; }

        public int AllocFrames { get; init; }

        public static double Percentile(List<double> times, double p)
        {
            var sorted = times.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
        }

        public static string Stats(List<double> times) =>
            $"frame ms p50 {Percentile(times, 0.5):F2}, p95 {Percentile(times, 0.95):F2}, max {times.Max():F2}";

        public void Print(string name, string activity)
        {
            if (Environment.GetEnvironmentVariable(FramesVariable) is { Length: > 0 } framesFile)
                File.WriteAllLines(framesFile, ["engine,plain,tick,build,submit,clear,flush,cputick,cpubuild,cpusubmit", .. Engine.Select((e, i) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{e:F3},{Plain[i]:F3},{Tick[i]:F3},{Build[i]:F3},{Submit[i]:F3},{Clear[i]:F3},{Flush[i]:F3},{CpuTick[i]:F3},{CpuBuild[i]:F3},{CpuSubmit[i]:F3}"))]);
            var steady = Bytes.Count(b => b == 0);
            Console.WriteLine($"[{name}] {Engine.Count} engine frames and {Plain.Count} plain frames, alternating, {DrawItems} draw items in the first, {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
            Console.WriteLine($"[{name}] engine: {Stats(Engine)}, of which drawing {RenderMs:F2} ms on average; {Bytes.Sum() / (double)Bytes.Length:F1} bytes allocated per frame on average, {steady} of {Bytes.Length} frames allocated nothing ({activity})");
            if (steady < Bytes.Length)
                Console.WriteLine($"[{name}] allocating frames: " + string.Join(", ", Bytes.Select((b, i) => (b, i)).Where(p => p.b != 0).Take(20).Select(p => $"#{p.i} {p.b} B")));
            var cpu = Tick.Select((t, i) => t + Build[i] + Submit[i]).ToList();
            Console.WriteLine($"[{name}] CPU side ms p50 {Percentile(cpu, 0.5):F2}, p95 {Percentile(cpu, 0.95):F2} (tick p50 {Percentile(Tick, 0.5):F2} p95 {Percentile(Tick, 0.95):F2}; layout and list p50 {Percentile(Build, 0.5):F2} p95 {Percentile(Build, 0.95):F2}; submit p50 {Percentile(Submit, 0.5):F2} p95 {Percentile(Submit, 0.95):F2}; apart from these, the clears p50 {Percentile(Clear, 0.5):F2} p95 {Percentile(Clear, 0.95):F2})");
            if (Flush.Count > 0)
            {
                var ours = Tick.Select((t, i) => t + Build[i] + Submit[i] - Flush[i]).ToList();
                Console.WriteLine($"[{name}] of the submit, the GL driver drawing the batches p50 {Percentile(Flush, 0.5):F2} p95 {Percentile(Flush, 0.95):F2}; the CPU side without it p50 {Percentile(ours, 0.5):F2} p95 {Percentile(ours, 0.95):F2}");
            }

            if (CpuTick.Count > 0)
            {
                var own = CpuTick.Select((t, i) => t + CpuBuild[i] + CpuSubmit[i]).ToList();
                Console.WriteLine($"[{name}] CPU side as the main thread's CPU time, ms p50 {Percentile(own, 0.5):F2}, p95 {Percentile(own, 0.95):F2} (tick with input p50 {Percentile(CpuTick, 0.5):F2} p95 {Percentile(CpuTick, 0.95):F2}; layout and list p50 {Percentile(CpuBuild, 0.5):F2} p95 {Percentile(CpuBuild, 0.95):F2}; submit p50 {Percentile(CpuSubmit, 0.5):F2} p95 {Percentile(CpuSubmit, 0.95):F2})");
            }
            if (DrawCalls.Count > 0)
                Console.WriteLine($"[{name}] draw calls a frame p50 {Percentile(DrawCalls, 0.5):F0}, max {DrawCalls.Max():F0}");
            Console.WriteLine($"[{name}] {Textures}");
            Console.WriteLine($"[{name}] fill {Fill.Average():F2} screens a frame on average (min {Fill.Min():F2}, max {Fill.Max():F2}; pixels drawn, the clear not counted)");
            Console.WriteLine($"[{name}] allocation over time: {AllocBytes} bytes on the main thread in {AllocSeconds:F1} s ({AllocFrames} frames at the game's rate), {AllocBytes / Math.Max(AllocSeconds, 0.001):F0} bytes a second");
            Console.WriteLine($"[{name}] plain raylib: {Stats(Plain)} ({Copy})");
            Console.WriteLine($"[{name}] p95 ratio {Percentile(Engine, 0.95) / Percentile(Plain, 0.95):F2}x, p50 ratio {Percentile(Engine, 0.5) / Percentile(Plain, 0.5):F2}x; engine frames over 50 ms: {Engine.Count(t => t > 50)}");
        }
    }

    /// <summary>Runs <paramref name="warmup"/> then <paramref name="measured"/> pairs of frames; null when the game quit first.</summary>
    public static Result? Run(RaylibHost host, World world, int warmup, int measured)
    {
        var targetFps = world.TargetFrameRate;
        world.TargetFrameRate = 0;
        var shots = Environment.GetEnvironmentVariable(ShotsVariable);
        var render = host.Render;
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            host.Render = (w, r) =>
            {
                render(w, r);
                RaylibRenderer.SaveScreenshot(Path.Combine(shots, "engine.png"));
            };
        }

        var ran = host.Frame(world);
        long renderTicks = 0;

        // The engine frame's drawing (its command list and the GL calls that draw it) apart from its tick and swap;
        // the submit timed apart from the layout and list build.
        TimedRenderer? timed = null;
        long lastRender = 0;
        long cpuRenderStart = 0, cpuRenderEnd = 0;
        host.Render = (w, r) =>
        {
            timed ??= new TimedRenderer(r);
            timed.SubmitTicks = 0;
            timed.ClearTicks = 0;
            timed.FlushTicks = 0;
            timed.DrawCalls = 0;
            timed.SubmitCpuNanoseconds = 0;
            timed.ClearCpuNanoseconds = 0;
            cpuRenderStart = ThreadCpu.Nanoseconds();
            var r0 = Stopwatch.GetTimestamp();
            render(w, timed);
            lastRender = Stopwatch.GetTimestamp() - r0;
            cpuRenderEnd = ThreadCpu.Nanoseconds();
            renderTicks += lastRender;
        };
        if (!ran)
            return null;
        var list = UIRoot.For(world).DrawList;
        using var plain = new PlainScene();
        plain.Capture(list);
        var items = plain.Count;
        if (shots is not null)
            plain.Draw(Path.Combine(shots, "plain.png"));
        var engine = new List<double>(measured);
        var plainTimes = new List<double>(measured);
        var bytes = new long[measured];
        var tick = new List<double>(measured);
        var build = new List<double>(measured);
        var submit = new List<double>(measured);
        var fill = new List<double>(measured);
        var clear = new List<double>(measured);
        var flush = new List<double>(measured);
        var cpuTick = new List<double>(measured);
        var cpuBuild = new List<double>(measured);
        var cpuSubmit = new List<double>(measured);
        var drawCalls = new List<double>(measured);
        try
        {
            // Names where each measured frame whose tick took over the given ms spent it (the first 30).
            var probeMs = double.TryParse(Environment.GetEnvironmentVariable(ProbeVariable), System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : -1;
            if (probeMs >= 0)
                FrameProbe.Use(Stopwatch.GetTimestamp, Stopwatch.Frequency, 0.1);
            var described = 0;
            for (var i = 0; i < warmup + measured; i++)
            {
                if (probeMs >= 0)
                {
                    FrameProbe.BeginFrame();
                    if (i > warmup && tick.Count > 0 && tick[^1] > probeMs && described++ < 30)
                        Console.WriteLine($"[probe] frame {i - warmup - 1}, tick {tick[^1]:F2} ms: {FrameProbe.DescribeLastFrame(8)}");
                }

                var cpu0 = ThreadCpu.Nanoseconds();
                var t0 = Stopwatch.GetTimestamp();
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                if (!host.Frame(world))
                    return null;
                var a1 = GC.GetAllocatedBytesForCurrentThread();
                var t1 = Stopwatch.GetTimestamp();
                plain.Capture(list);
                var t1b = Stopwatch.GetTimestamp();
                plain.Draw();
                var t2 = Stopwatch.GetTimestamp();
                if (i < warmup)
                    continue;
                engine.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                plainTimes.Add(Stopwatch.GetElapsedTime(t1b, t2).TotalMilliseconds);
                bytes[i - warmup] = a1 - a0;
                tick.Add(Stopwatch.GetElapsedTime(0, host.LastTickTicks).TotalMilliseconds);
                build.Add(Stopwatch.GetElapsedTime(0, lastRender - timed!.SubmitTicks - timed.ClearTicks).TotalMilliseconds);
                clear.Add(Stopwatch.GetElapsedTime(0, timed.ClearTicks).TotalMilliseconds);
                flush.Add(Stopwatch.GetElapsedTime(0, timed.FlushTicks).TotalMilliseconds);
                submit.Add(Stopwatch.GetElapsedTime(0, timed.SubmitTicks).TotalMilliseconds);
                cpuTick.Add((cpuRenderStart - cpu0) / 1e6);
                cpuSubmit.Add(timed.SubmitCpuNanoseconds / 1e6);
                cpuBuild.Add((cpuRenderEnd - cpuRenderStart - timed.SubmitCpuNanoseconds - timed.ClearCpuNanoseconds) / 1e6);
                drawCalls.Add(timed.DrawCalls);
                fill.Add(list.Fill(RL.GetScreenWidth(), RL.GetScreenHeight()));
            }
        }
        finally
        {
            host.Render = render;
            world.TargetFrameRate = targetFps;
        }

        // Allocation over wall-clock time at the game's own frame rate, not over a count of unthrottled frames.
        var allocSeconds = double.TryParse(Environment.GetEnvironmentVariable("SPOTTERS_BENCH_ALLOC_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var given) ? given : 10;
        var allocStart = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var allocFrames = 0;
        while (Stopwatch.GetElapsedTime(allocStart).TotalSeconds < allocSeconds && host.Frame(world))
            allocFrames++;
        var allocBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var allocElapsed = Stopwatch.GetElapsedTime(allocStart).TotalSeconds;

        var shaded = string.Join(", ", plain.ShadedPixels.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value / plain.Copies / 1000:F0}k px"));
        var copy = $"drawn with a material shader per frame: {(shaded.Length == 0 ? "nothing" : shaded)}; items the copy left out: {plain.Skipped}";
        return new Result(engine, plainTimes, bytes, items, Stopwatch.GetElapsedTime(0, renderTicks).TotalMilliseconds / (warmup + measured), copy)
        {
            Tick = tick,
            Build = build,
            Submit = submit,
            Fill = fill,
            Clear = clear,
            Flush = flush,
            CpuTick = cpuTick,
            CpuBuild = cpuBuild,
            CpuSubmit = cpuSubmit,
            DrawCalls = drawCalls,
            Textures = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"textures {RaylibRenderer.LiveTextures} live, {RaylibRenderer.LiveTextureBytes / 1e6:F1} MB, of them {RaylibRenderer.AtlasPages} atlas pages ({string.Join(", ", host.Renderer?.AtlasFill.Select(f => $"{f * 100:F0}%") ?? [])} full)"),
            AllocBytes = allocBytes,
            AllocSeconds = allocElapsed,
            AllocFrames = allocFrames,
        };
    }

    /// <summary>The calling thread's CPU time (Linux; 0 elsewhere, where the CPU-time figures read 0).</summary>
    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        public static long Nanoseconds()
        {
            if (!OperatingSystem.IsLinux())
                return 0;
            Span<long> ts = stackalloc long[2];
            unsafe
            {
                fixed (long* p = ts)
                    _ = clock_gettime(ClockThreadCpuTime, p);
            }

            return (ts[0] * 1_000_000_000L) + ts[1];
        }

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern unsafe int clock_gettime(int clock, long* timespec);
    }

    /// <summary>The window's renderer with its submits timed.</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        public long SubmitTicks { get; set; }

        public int Width => inner.Width;

        public int Height => inner.Height;

        public long ClearTicks { get; set; }

        /// <summary>Of <see cref="SubmitTicks"/>, the GL driver's draws of the batches.</summary>
        public long FlushTicks { get; set; }

        public long SubmitCpuNanoseconds { get; set; }

        public int DrawCalls { get; set; }

        public long ClearCpuNanoseconds { get; set; }

        public void Clear(Color color)
        {
            var c0 = ThreadCpu.Nanoseconds();
            var t0 = Stopwatch.GetTimestamp();
            inner.Clear(color);
            ClearTicks += Stopwatch.GetTimestamp() - t0;
            ClearCpuNanoseconds += ThreadCpu.Nanoseconds() - c0;
        }

        public void DrawRect(RectF rect, Color color) => inner.DrawRect(rect, color);

        public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) =>
            inner.DrawTexture(texture, source, dest, origin, rotationDegrees, tint);

        public void DrawText(IFont? font, string text, Vector2 position, float size, Color color) => inner.DrawText(font, text, position, size, color);

        public void RenderModels(RenderTexture target, in CameraView view, IReadOnlyList<ModelDraw> models) => inner.RenderModels(target, view, models);

        public void Submit(DrawList list)
        {
            var c0 = ThreadCpu.Nanoseconds();
            var t0 = Stopwatch.GetTimestamp();
            inner.Submit(list);
            SubmitTicks += Stopwatch.GetTimestamp() - t0;
            SubmitCpuNanoseconds += ThreadCpu.Nanoseconds() - c0;
            if (inner is RaylibRenderer raylib)
            {
                FlushTicks += raylib.LastSubmitFlushTicks;
                DrawCalls += raylib.LastSubmitDrawCalls;
            }
        }
    }

    /// <summary>A frame's drawing as plain raylib calls.</summary>
    private sealed class PlainScene : IDisposable
    {
        private readonly List<Step> _steps = [];
        private readonly Dictionary<Engine.Typography.Font, Raylib_cs.Font> _fonts = [];

        public int Count => _steps.Count;

        /// <summary>Screen pixels the engine covered with each material shader, over every copy (the copy draws them plainly).</summary>
        public Dictionary<ShaderKind, double> ShadedPixels { get; } = [];

        /// <summary>Items whose texture the copy could not reach (it leaves them out).</summary>
        public long Skipped { get; private set; }

        public long Copies { get; private set; }

        /// <summary>Replaces the steps with a copy of <paramref name="list"/>.</summary>
        public void Capture(DrawList list)
        {
            _steps.Clear();
            Copies++;
            foreach (ref readonly var item in list.Items)
            {
                if (item.Material is { Shader: not ShaderKind.Default } material)
                    ShadedPixels[material.Shader] = ShadedPixels.GetValueOrDefault(material.Shader) + (item.Bounds.Width * item.Bounds.Height);
                var clip = item.Clipped ? item.Clip : (RectF?)null;
                if (item.Op == DrawOp.Quad)
                    AddQuad(item, clip);
                else if (item.Text is { Font: { } font } layout)
                    AddText(layout, font, item.Transform, item.Color, clip);
            }
        }

        public void Draw(string? shot = null)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RectF? clip = null;
            foreach (var s in _steps)
            {
                if (s.Clip != clip)
                {
                    if (clip is not null)
                        RL.EndScissorMode();
                    clip = s.Clip;
                    if (clip is { } c)
                        RL.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }

                if (s.Text is not null)
                    RL.DrawTextEx(s.Font, s.Text, s.Position, s.Size, 0, s.Color);
                else if (s.Texture is { } texture)
                    RL.DrawTexturePro(texture, s.Source, s.Dest, s.Origin, s.Rotation, s.Color);
                else
                    RL.DrawRectanglePro(s.Dest, s.Origin, s.Rotation, s.Color);
            }

            if (clip is not null)
                RL.EndScissorMode();
            if (shot is not null)
                RaylibRenderer.SaveScreenshot(shot);
            RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var font in _fonts.Values)
                RL.UnloadFont(font);
        }

        private void AddQuad(in DrawItem item, RectF? clip)
        {
            var width = Vector2.Distance(item.V0, item.V1);
            var height = Vector2.Distance(item.V0, item.V3);
            var centre = (item.V0 + item.V2) / 2;
            var rotation = MathF.Atan2(item.V1.Y - item.V0.Y, item.V1.X - item.V0.X) * 180f / MathF.PI;
            var step = new Step
            {
                Clip = clip,
                Color = RaylibRenderer.ToRaylib(item.Color),
                Dest = new Raylib_cs.Rectangle(centre.X, centre.Y, width, height),
                Origin = new Vector2(width / 2, height / 2),
                Rotation = rotation,
            };
            var texture = item.Texture switch
            {
                AtlasTexture { IsDisposed: false } a => a.Page,
                RaylibRenderer.RaylibTexture { IsDisposed: false } t => t.Handle,
                RenderTexture { Target: RaylibRenderer.RaylibRenderTarget { IsDisposed: false } t } => t.Handle.Texture,
                _ => (Raylib_cs.Texture2D?)null,
            };
            if (texture is { } tex)
            {
                var flip = item.Texture is RenderTexture ? -1 : 1;
                step.Texture = tex;
                var (uv0, uv1) = item.Texture is AtlasTexture packed ? (packed.ToPage(item.Uv0), packed.ToPage(item.Uv1)) : (item.Uv0, item.Uv1);
                step.Source = new Raylib_cs.Rectangle(uv0.X * tex.Width, uv0.Y * tex.Height,
                    (uv1.X - uv0.X) * tex.Width, flip * (uv1.Y - uv0.Y) * tex.Height);
            }
            else if (item.Texture is not null)
            {
                Skipped++;
                return;
            }

            _steps.Add(step);
        }

        /// <summary>One raylib text call per word, at its first glyph, in the glyphs' size and the item's colour.</summary>
        private void AddText(Engine.Typography.TextLayout layout, Engine.Typography.Font font, Matrix3x2 transform, Color color, RectF? clip)
        {
            if (!_fonts.TryGetValue(font, out var plainFont))
            {
                plainFont = RL.LoadFontFromMemory(".ttf", font.Face.Data, 64, null!, 0);
                RL.SetTextureFilter(plainFont.Texture, Raylib_cs.TextureFilter.Bilinear);
                _fonts[font] = plainFont;
            }

            var scale = new Vector2(transform.M11, transform.M12).Length();
            var line = new System.Text.StringBuilder();
            var first = default(Engine.Typography.LayoutGlyph);
            var end = 0f;
            void Flush()
            {
                if (line.Length == 0)
                    return;
                var ascent = first.Size * font.Face.Ascender / font.Face.UnitsPerEm;
                _steps.Add(new Step
                {
                    Clip = clip,
                    Color = RaylibRenderer.ToRaylib(color),
                    Text = line.ToString(),
                    Font = plainFont,
                    Position = Vector2.Transform(new Vector2(first.X, first.Baseline + ascent), transform),
                    Size = first.Size * scale,
                });
                line.Clear();
            }

            foreach (ref readonly var g in layout.Glyphs)
            {
                // Spaces are gaps between glyphs, not glyphs: a gap or a new line starts a new call.
                if (line.Length > 0 && (g.Baseline != first.Baseline || g.X > end + (0.05f * g.Size)))
                    Flush();
                if (line.Length == 0)
                    first = g;
                end = g.X + g.Advance;
                if (g.Codepoint > 0)
                    line.Append(char.ConvertFromUtf32(g.Codepoint));
            }

            Flush();
        }

        private struct Step
        {
            public RectF? Clip;
            public Raylib_cs.Color Color;
            public Raylib_cs.Texture2D? Texture;
            public Raylib_cs.Rectangle Source;
            public Raylib_cs.Rectangle Dest;
            public Vector2 Origin;
            public float Rotation;
            public string? Text;
            public Raylib_cs.Font Font;
            public Vector2 Position;
            public float Size;
        }
    }
}
