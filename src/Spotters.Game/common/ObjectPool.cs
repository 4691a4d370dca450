/*
 * Reuses copies of templates in place of creating and destroying them each time. CreatePool
 * registers a template, optionally with copies made ahead; Spawn then hands out an idle copy or
 * makes a new one and records its template, and Recycle uses that record to return the copy to the
 * right idle list. A template without a pool can still be spawned, but its copies are not
 * recorded, so Recycle destroys them. Registrations are never removed here, so a recorded copy has
 * a list to return to.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Spotters.Engine;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Common;

/// <summary>
/// Reusable copies of short-lived templates (fly effects, find effects, pop-ups). Idle copies are inactive children
/// of the pool object, oldest first; live copies remember their template. Main thread only.
/// </summary>
public sealed class ObjectPool : MonoSingleton<ObjectPool>
{
    /// <summary>
    /// Scratch list for walks that would otherwise change spawnedObjects while enumerating it;
    /// users clear it before and after, so it holds no objects between calls.
    /// </summary>
    private static readonly List<GameObject> tempList = [];

    /// <summary>
    /// A key here, even with an empty list, is what makes a template pooled.
    /// </summary>
    private readonly Dictionary<GameObject, List<GameObject>> pooledObjects = [];
    /// <summary>
    /// Maps a live copy to its template; entries are added by Spawn and removed by Recycle or
    /// ClearNullSpawnedObject.
    /// </summary>
    private readonly Dictionary<GameObject, GameObject> spawnedObjects = [];
    private bool startupPoolsCreated;

    public static bool StartupPoolsCreated => Instance.startupPoolsCreated;

    /// <summary>Fills the pools of the start-up configuration once; a second call does nothing.</summary>
    public static void CreateStartupPools()
    {
        var pool = Instance;
        if (pool.startupPoolsCreated)
            return;
        var config = AssetManager.Instance.Load<ObjectStartUpPoolConfig>(GameAssetPathConst.ObjectPoolPath).GetAsset<ObjectStartUpPoolConfig>();
        if (config is null)
            Log.Error("[ObjectPool] no start-up pool configuration; starting with empty pools");
        // Without a configuration the loop has nothing to do, yet the flag below is still set, so
        // later calls do not retry.
        foreach (var entry in config?.StartupPools ?? [])
        {
            // A template is code that registers itself; one whose screen is not built yet has no pool to fill.
            var path = AssetManager.Instance.GetAssetPath(entry._prefab.AddressGuid);
            if (path.EndsWith(".prefab", StringComparison.Ordinal) && !TemplateRegistry.IsRegistered(path))
            {
                Log.Error($"[ObjectPool] start-up template {path} is not built yet; no pool for it");
                continue;
            }

            var template = entry.Prefab;
            if (template is null)
                Log.Error($"[ObjectPool] start-up template {entry._prefab.AddressGuid} cannot be loaded");
            // A null template is ignored by CreatePool, so a failed load costs only its own pool.
            CreatePool(template, entry.InitSize);
        }

        // Set last: if an entry throws, the next call starts over, and CreatePool skips the
        // templates already registered.
        pool.startupPoolsCreated = true;
    }

    public static void CreatePool(GameObject? template, int initialPoolSize)
    {
        var pool = Instance;
        if (template is null || pool.pooledObjects.ContainsKey(template))
            return;
        var list = new List<GameObject>();
        // Registered before the size check, so a size of 0 still gives a pool that grows as its
        // copies are recycled.
        pool.pooledObjects[template] = list;
        if (initialPoolSize <= 0)
            return;
        var wasActive = template.activeSelf;
        // Switched off while copying so that the copies start inactive; the template's own state
        // is restored after the loop.
        template.SetActive(false);
        while (list.Count < initialPoolSize)
        {
            var copy = Objects.Instantiate(template);
            copy.transform.SetParent(pool.transform, worldPositionStays: true);
            list.Add(copy);
        }

        template.SetActive(wasActive);
    }

    public static GameObject Spawn(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = Instance;
        if (pool.pooledObjects.TryGetValue(template, out var list))
        {
            GameObject? copy = null;
            // Idle copies may have been destroyed meanwhile. With [destroyed, A, B] the first is
            // dropped, A is taken and B stays idle.
            while (list.Count > 0 && copy is null)
            {
                var first = list[0];
                list.RemoveAt(0);
                if (first.Alive())
                    copy = first;
            }

            if (copy is not null)
            {
                // Placed before activation, so the copy becomes active already under its parent
                // and in position.
                Place(copy, parent, position, rotation, worldPositionStays);
                copy.SetActive(true);
            }
            else
            {
                copy = Objects.Instantiate(template);
                Place(copy, parent, position, rotation, worldPositionStays);
            }

            // Recorded for reused and new copies alike; a new one therefore joins the pool when
            // recycled, and the pool grows to the peak number in use.
            pool.spawnedObjects[copy] = template;
            return copy;
        }

        // No pool for this template, so the copy goes unrecorded and Recycle will destroy it.
        var loose = Objects.Instantiate(template);
        Place(loose, parent, position, rotation, worldPositionStays);
        return loose;
    }

    public static GameObject Spawn(GameObject template, Transform? parent, Vector3 position, bool worldPositionStays = false) =>
        Spawn(template, parent, position, Quaternion.Identity, worldPositionStays);

    public static GameObject Spawn(GameObject template, Transform? parent = null, bool worldPositionStays = true) =>
        Spawn(template, parent, Vector3.Zero, Quaternion.Identity, worldPositionStays);

    /// <summary>Gives a copy back to its pool; a copy no pool knows is destroyed (true then).</summary>
    public static bool Recycle(GameObject? obj)
    {
        if (obj is null)
            return false;
        // HasInstance is tested first because reading Instance would create a pool object just to
        // look up a copy.
        if (HasInstance && Instance.spawnedObjects.TryGetValue(obj, out var template))
        {
            Recycle(obj, template);
            return false;
        }

        Objects.Destroy(obj);
        return true;
    }

    /// <summary>
    /// Returns a copy to the list of the given template without checking that it came from it; when
    /// that template has no pool, nothing happens and the copy stays as it is.
    /// </summary>
    public static void Recycle(GameObject obj, GameObject template)
    {
        var pool = Instance;
        if (!pool.pooledObjects.TryGetValue(template, out var list))
            return;
        list.Add(obj);
        pool.spawnedObjects.Remove(obj);
        obj.transform.SetParent(pool.transform, worldPositionStays: false);
        obj.SetActive(false);
    }

    public static void RecycleAll(GameObject template)
    {
        tempList.Clear();
        foreach (var (copy, source) in Instance.spawnedObjects)
        {
            if (ReferenceEquals(source, template))
                tempList.Add(copy);
        }

        foreach (var copy in tempList)
            Recycle(copy, template);
        tempList.Clear();
    }

    public static void RecycleAll()
    {
        tempList.Clear();
        // The keys are copied first because each Recycle removes its entry from spawnedObjects.
        tempList.AddRange(Instance.spawnedObjects.Keys);
        foreach (var copy in tempList)
            Recycle(copy);
        tempList.Clear();
    }

    public static bool IsSpawned(GameObject obj) => Instance.spawnedObjects.ContainsKey(obj);

    public static int CountPooled(GameObject template) =>
        Instance.pooledObjects.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>
    /// Scans all recorded live copies, so the cost grows with their total, not with this template's
    /// share.
    /// </summary>
    public static int CountSpawned(GameObject template) =>
        Instance.spawnedObjects.Values.Count(source => ReferenceEquals(source, template));

    public static int CountAllPooled() => Instance.pooledObjects.Values.Sum(list => list.Count);

    /// <summary>
    /// Fills and returns the caller's list, or a new one when null; appendList false empties it
    /// first. The pool's own list is not handed out.
    /// </summary>
    public static List<GameObject> GetPooled(GameObject template, List<GameObject>? list, bool appendList)
    {
        list ??= [];
        if (!appendList)
            list.Clear();
        if (Instance.pooledObjects.TryGetValue(template, out var idle))
            list.AddRange(idle);
        return list;
    }

    public static List<GameObject> GetSpawned(GameObject template, List<GameObject>? list, bool appendList)
    {
        list ??= [];
        if (!appendList)
            list.Clear();
        foreach (var (copy, source) in Instance.spawnedObjects)
        {
            if (ReferenceEquals(source, template))
                list.Add(copy);
        }

        return list;
    }

    public static void DestroyPooled(GameObject template)
    {
        if (!Instance.pooledObjects.TryGetValue(template, out var idle))
            return;
        foreach (var copy in idle)
            Objects.Destroy(copy);
        // Only the copies go; the template stays registered, so later spawns are still recorded
        // and pooled.
        idle.Clear();
    }

    public static void DestroyAll(GameObject template)
    {
        // Recycling comes first because DestroyPooled reaches only idle copies; the live ones must
        // become idle to be destroyed too.
        RecycleAll(template);
        DestroyPooled(template);
    }

    /// <summary>
    /// Drops entries whose objects were destroyed outside the pool, from the idle lists and from
    /// the live record.
    /// </summary>
    public static void ClearNullSpawnedObject()
    {
        var pool = Instance;
        foreach (var idle in pool.pooledObjects.Values)
            idle.RemoveAll(copy => !copy.Alive());
        tempList.Clear();
        foreach (var copy in pool.spawnedObjects.Keys)
        {
            if (!copy.Alive())
                tempList.Add(copy);
        }

        foreach (var copy in tempList)
            pool.spawnedObjects.Remove(copy);
        tempList.Clear();
    }

    private static void Place(GameObject copy, Transform? parent, Vector3 position, Quaternion rotation, bool worldPositionStays)
    {
        // The parent is set first because position and rotation are local to it. They overwrite
        // whatever worldPositionStays preserved of those two.
        copy.transform.SetParent(parent, worldPositionStays);
        copy.transform.localPosition = position;
        copy.transform.localRotation = rotation;
    }

    /// <summary>One start-up pool: a template address and its number of copies.</summary>
    public sealed class StartupPool
    {
        [JsonPropertyName("_initSize")]
        public int _initSize;

        [JsonPropertyName("_prefab")]
        public AssetReferencePrefab _prefab = new();

        [JsonIgnore]
        public int InitSize => _initSize;

        /// <summary>The template, loaded through its reference on first read; null when it cannot be loaded.</summary>
        [JsonIgnore]
        public GameObject? Prefab => _prefab.asset;
    }
}
