using Spotters.Engine;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// Templates (".prefab" paths) are built in code: a builder registered by path makes the template once, inactive and
/// kept across scene loads, and screens clone it.
/// </summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, Func<Transform, GameObject>> s_builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Transform, IEnumerable<GameObject?>>> s_steps = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>Registers the builder of a template path; the builder creates the template under the given parent.</summary>
    public static void Register(string path, Func<Transform, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_lock)
        {
            s_builders[path] = build;
            s_steps.Remove(path);
        }
    }

    /// <summary>
    /// Registers a builder that makes its template in parts, one per step of the sequence (a big screen built at once
    /// is a long frame); the last step yields the finished template. Built at once, it runs every step.
    /// </summary>
    public static void RegisterInSteps(string path, Func<Transform, IEnumerable<GameObject?>> steps)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(steps);
        lock (s_lock)
        {
            s_builders[path] = parent => BuildAtOnce(steps(parent), path);
            s_steps[path] = steps;
        }
    }

    /// <summary>Runs every step of <paramref name="steps"/> and returns the template the last one yielded.</summary>
    public static GameObject BuildAtOnce(IEnumerable<GameObject?> steps, string path)
    {
        GameObject? built = null;
        foreach (var step in steps)
            built = step ?? built;
        return built ?? throw new InvalidOperationException($"the steps of '{path}' yielded no template");
    }

    /// <summary>Registers each builder whose path has none yet; one registered before is kept.</summary>
    public static void RegisterMissing(IEnumerable<(string Path, Func<Transform, GameObject> Build)> builders)
    {
        ArgumentNullException.ThrowIfNull(builders);
        lock (s_lock)
        {
            foreach (var (path, build) in builders)
                s_builders.TryAdd(path, build);
        }
    }

    public static bool IsRegistered(string path)
    {
        lock (s_lock)
            return s_builders.ContainsKey(path);
    }

    internal static Func<Transform, GameObject>? Find(string path)
    {
        lock (s_lock)
            return s_builders.GetValueOrDefault(path);
    }

    /// <summary>The builder in steps of <paramref name="path"/>, where its builder has them.</summary>
    internal static Func<Transform, IEnumerable<GameObject?>>? FindSteps(string path)
    {
        lock (s_lock)
            return s_steps.GetValueOrDefault(path);
    }
}
