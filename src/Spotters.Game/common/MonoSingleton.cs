using Spotters.Engine;

namespace Spotters.Game.Common;

/// <summary>
/// The scene-service base: the live stored instance, else the first active T in the loaded scenes, else a T added to
/// the object named after the type (found or created) and kept across scene loads. Main thread only.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour
    where T : MonoSingleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            var world = World.Current;

            // An instance left in a world that has since been shut down is not this world's service.
            if (instance.Alive() && ReferenceEquals(instance.World, world))
                return instance;

            instance = world.FindObjectOfType<T>();
            if (instance is not null)
                return instance;

            // A disabled copy on the named object is that object's service; a second one beside it would split the state.
            var typeName = typeof(T).Name;
            var go = world.Find(typeName) ?? new GameObject(typeName);
            instance = go.GetComponent<T>() ?? go.AddComponent<T>();
            world.DontDestroyOnLoad(go);
            return instance;
        }
    }

    /// <summary>True when an instance exists, without creating one.</summary>
    public static bool HasInstance => instance.Alive() && World.HasCurrent && ReferenceEquals(instance.World, World.Current);

    /// <summary>Lets a service placed in a scene claim the slot in its Awake, before anyone searches.</summary>
    protected static void SetInstance(T value) => instance = value;
}
