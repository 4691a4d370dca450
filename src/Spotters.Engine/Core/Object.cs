namespace Spotters.Engine;

/// <summary>Anything that lives in a world and can be destroyed: game objects and their components.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; private set; }

    internal void AssignFreshId() => InstanceId = Interlocked.Increment(ref s_nextId);

    /// <summary>False once the object has been destroyed (at the end of the frame for a deferred destroy).</summary>
    public bool IsAlive => !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a deferred destroy request and the end of its frame.</summary>
    public bool IsDestroyPending { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}

/// <summary>The engine's object operations in the form game code calls them.</summary>
public static class Objects
{
    public static void Destroy(EngineObject? obj)
    {
        if (obj.Alive())
            WorldOf(obj).Destroy(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj.Alive())
            WorldOf(obj).DestroyImmediate(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj) => WorldOf(obj).DontDestroyOnLoad(obj);

    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        template.World.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var copy = template.World.Instantiate(template.gameObject, parent, worldPositionStays);
        var index = IndexOf(template);
        return (T)copy.Components[index];
    }

    public static T? FindObjectOfType<T>()
        where T : class => World.Current.FindObjectOfType<T>();

    private static int IndexOf(Component c)
    {
        var list = c.gameObject.Components;
        var live = 0;
        foreach (var other in list)
        {
            if (ReferenceEquals(other, c))
                return live;
            if (!other.IsDestroyed)
                live++;
        }

        throw new InvalidOperationException("Component not found on its object");
    }

    private static World WorldOf(EngineObject obj) => obj switch
    {
        GameObject go => go.World,
        Component c => c.World,
        _ => World.Current,
    };
}
