using System.Collections.Concurrent;
using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.Services.Debug;

/// <summary>
/// The debug window: a small badge counting the game's log lines, or, in full-window mode, a console of the latest
/// lines. Lines tagged 【type】 are dropped when the log-type settings switch that type off. Lines may come from any
/// thread; they reach the console on the main thread.
/// </summary>
public sealed class DebugWindow : Behaviour
{
    public const int MaxLines = 200;

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _incoming = new();
    private readonly List<string> _lines = [];
    private Sink? _sink;
    private int _warnings;
    private int _errors;

    /// <summary>Shown while not in full-window mode.</summary>
    public GameObject? SmallWindow { get; set; }

    /// <summary>Shown in full-window mode.</summary>
    public GameObject? FullWindow { get; set; }

    public Text? ConsoleText { get; set; }

    public Text? CountText { get; set; }

    public TypeLogEditorModelConfig LogTypes { get; private set; } = new();

    public bool IsFullWindow { get; private set; }

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void SetFullWindow(bool full)
    {
        IsFullWindow = full;
        SmallWindow?.SetActive(!full);
        FullWindow?.SetActive(full);
    }

    protected override void Awake()
    {
        LogTypes = TypeLogEditorModelConfig.Load();
        _sink = new Sink(_incoming);
        Log.AddSink(_sink);
    }

    protected override void Start() => SetFullWindow(IsFullWindow);

    protected override void Update()
    {
        var changed = false;
        while (_incoming.TryDequeue(out var entry))
        {
            if (!LogTypes.ShouldShow(entry.Message))
                continue;
            if (entry.Level == LogLevel.Warning)
                _warnings++;
            else if (entry.Level == LogLevel.Error)
                _errors++;
            _lines.Add(entry.Level == LogLevel.Info ? entry.Message : $"[{entry.Level}] {entry.Message}");
            changed = true;
        }

        if (!changed)
            return;
        if (_lines.Count > MaxLines)
            _lines.RemoveRange(0, _lines.Count - MaxLines);
        if (ConsoleText is not null)
            ConsoleText.text = string.Join('\n', _lines.TakeLast(ConsoleLines));
        if (CountText is not null)
            CountText.text = $"Log {_lines.Count}  Warn {_warnings}  Error {_errors}";
    }

    protected override void OnDestroy()
    {
        if (_sink is not null)
            Log.RemoveSink(_sink);
    }

    /// <summary>The console shows this many of the latest lines.</summary>
    private const int ConsoleLines = 24;

    private sealed class Sink(ConcurrentQueue<(LogLevel, string)> queue) : ILogSink
    {
        public void Write(LogLevel level, string message) => queue.Enqueue((level, message));
    }
}

/// <summary>A marker the debug layer's objects carry; it does nothing.</summary>
public sealed class DebugHelper : Behaviour
{
}
