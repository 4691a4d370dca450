using Spotters.Engine;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// Templates (".prefab" paths) are built in code: a builder registered by path makes the template once, inactive and
/// kept across scene loads, and screens clone it.
/// </summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, Func<Transform, GameObject>> s_builders = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>Registers the builder of a template path; the builder creates the template under the given parent.</summary>
    public static void Register(string path, Func<Transform, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_lock)
            s_builders[path] = build;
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
}
