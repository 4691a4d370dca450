/*
 * Records which lifecycle methods the engine calls on a component, and in what order, as strings
 * such as p.Awake or p.Pause(True), so that a test can compare a whole sequence at once. Probes
 * given the same Journal are told apart by their Tag.
 */
namespace Spotters.Engine.Tests;

/// <summary>Writes every lifecycle call into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "p";

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    protected internal override void Awake()
    {
        // The entry is written before the callback runs, so the call stays on record even if the
        // callback throws.
        Journal.Add($"{Tag}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected internal override void OnApplicationPause(bool pause) => Journal.Add($"{Tag}.Pause({pause})");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Tag}.Quit");

    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}
