/*
 * Lets callers write pool operations as methods on the template, copy or parent transform.
 * Everything is forwarded to ObjectPool, which holds the state; the component versions pass the
 * component's game object and, when spawning, return the matching component of the copy.
 */
using System.Numerics;
using Spotters.Engine;

namespace Spotters.Game.Common;

/// <summary>The pool's front for templates and for components (whose object is used).</summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// The position is local to the parent, and the rotation is reset to identity, not taken from
    /// the template.
    /// </summary>
    public static GameObject Spawn(this GameObject template, Transform? parent, Vector3 position, bool worldPositionStays) =>
        ObjectPool.Spawn(template, parent, position, Quaternion.Identity, worldPositionStays);

    public static GameObject Spawn(this GameObject template, Transform? parent, bool worldPositionStays) =>
        ObjectPool.Spawn(template, parent, Vector3.Zero, Quaternion.Identity, worldPositionStays);

    /// <summary>
    /// Copies the template's whole object, not just the component, then looks up T on the copy.
    /// </summary>
    public static T Spawn<T>(this T template, Transform? parent, Vector3 position, bool worldPositionStays)
        where T : Component =>
        ObjectPool.Spawn(template.gameObject, parent, position, Quaternion.Identity, worldPositionStays).GetComponent<T>()!;

    public static T Spawn<T>(this T template, Transform? parent, bool worldPositionStays)
        where T : Component =>
        ObjectPool.Spawn(template.gameObject, parent, Vector3.Zero, Quaternion.Identity, worldPositionStays).GetComponent<T>()!;

    /// <summary>
    /// True means the object was destroyed because no pool had recorded it; false means it went
    /// back to its pool.
    /// </summary>
    public static bool Recycle(this GameObject obj) => ObjectPool.Recycle(obj);

    /// <summary>
    /// Returns or destroys the whole object that carries the component.
    /// </summary>
    public static bool Recycle<T>(this T obj)
        where T : Component => ObjectPool.Recycle(obj.gameObject);

    /// <summary>
    /// Does nothing when the template already has a pool, so a second call cannot enlarge it.
    /// </summary>
    public static void CreatePool(this GameObject template, int initialPoolSize) => ObjectPool.CreatePool(template, initialPoolSize);

    public static void RecycleAll(this GameObject template) => ObjectPool.RecycleAll(template);

    /// <summary>Recycles every child of <paramref name="parent"/> that a pool spawned; others are destroyed.</summary>
    public static void RecycleAllChild(this Transform parent)
    {
        // Copied to a list first, since recycling moves children to the pool object while the loop
        // runs.
        var children = parent.Children.Select(c => c.gameObject).ToList();
        foreach (var child in children)
            ObjectPool.Recycle(child);
    }

    public static int CountPooled(this GameObject template) => ObjectPool.CountPooled(template);

    public static int CountSpawned(this GameObject template) => ObjectPool.CountSpawned(template);

    /// <summary>
    /// With the defaults each call builds a new list; pass one to reuse it, and it is emptied
    /// unless appendList is true.
    /// </summary>
    public static List<GameObject> GetPooled(this GameObject template, List<GameObject>? list = null, bool appendList = false) =>
        ObjectPool.GetPooled(template, list, appendList);

    public static List<GameObject> GetSpawned(this GameObject template, List<GameObject>? list = null, bool appendList = false) =>
        ObjectPool.GetSpawned(template, list, appendList);

    /// <summary>
    /// Destroys idle copies only; live ones stay in use and can still be recycled.
    /// </summary>
    public static void DestroyPooled(this GameObject template) => ObjectPool.DestroyPooled(template);

    /// <summary>
    /// Destroys the recorded live copies as well as the idle ones, but leaves the template
    /// registered.
    /// </summary>
    public static void DestroyAll(this GameObject template) => ObjectPool.DestroyAll(template);
}
