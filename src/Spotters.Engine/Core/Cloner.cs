using System.Reflection;

namespace Spotters.Engine;

/// <summary>
/// Copies a template tree. Component fields are copied shallowly; references to objects inside the template tree
/// are pointed at their copies, and so are the elements of lists and arrays of scene objects and components (the copy
/// gets collections of its own); event fields start empty. Components that own other collections deep-copy them in
/// <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_referenceFields = [];
    private static readonly Dictionary<Type, FieldInfo[]> s_delegateFields = [];
    private static readonly Dictionary<Type, FieldInfo[]> s_collectionFields = [];
    private static readonly Type[] s_listTypes = [typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>)];
    private static readonly Lock s_lock = new();

    public static GameObject Clone(World world, GameObject template, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CloneTree(world, template, map, pairs);

        foreach (var (_, c) in pairs)
            Remap(c, map);

        var templateParent = template.transform.parent;
        if (parent is not null)
            copy.transform.SetParent(parent, worldPositionStays);
        else if (worldPositionStays && templateParent is not null)
            copy.transform.position = template.transform.position;

        foreach (var (source, c) in pairs)
            Cloned(source, c);

        // Lifecycle runs only once the whole copy is wired, as if the tree had been built in place.
        foreach (var (_, c) in pairs)
        {
            if (c is Behaviour b)
                world.Lifecycle.Added(b);
        }

        return copy;
    }

    /// <summary>
    /// The copy <see cref="Clone"/> makes, made in parts: each step of the sequence copies, wires or hands over up to
    /// <paramref name="perStep"/> objects or components, and the last step yields the copy. The parts made so far hang
    /// under <paramref name="parent"/>, which should be inactive; none of the copy's behaviours is known to the world
    /// before the last step, as with a copy made at once; a copy given up before then (the sequence disposed) is
    /// destroyed at the frame's end. The template must not change meanwhile.
    /// </summary>
    public static IEnumerable<GameObject?> CloneInSteps(World world, GameObject template, Transform parent, int perStep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perStep, 1);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CloneNode(world, template, map, pairs);
        copy.RecomputeActiveRaw();
        var finished = false;
        try
        {
            copy.transform.SetParent(parent, worldPositionStays: false);

            // Breadth first, so each object's children are added in their order.
            var pending = new Queue<(Transform Source, Transform Into)>();
            foreach (var child in template.transform.Children)
                pending.Enqueue((child, copy.transform));
            var made = 1;
            while (pending.TryDequeue(out var next))
            {
                if (made++ % perStep == 0)
                    yield return null;
                var node = CloneNode(world, next.Source.gameObject, map, pairs);
                node.Scene?.RemoveRoot(node);
                node.transform.SetParentRaw(next.Into);
                node.MoveToScene(next.Into.gameObject.Scene);
                node.RecomputeActiveRaw();
                foreach (var child in next.Source.Children)
                    pending.Enqueue((child, node.transform));
            }

            yield return null;
            for (var i = 0; i < pairs.Count; i++)
            {
                if (i > 0 && i % perStep == 0)
                    yield return null;
                Remap(pairs[i].Copy, map);
            }

            yield return null;
            for (var i = 0; i < pairs.Count; i++)
            {
                if (i > 0 && i % perStep == 0)
                    yield return null;
                Cloned(pairs[i].Source, pairs[i].Copy);
            }

            yield return null;
            foreach (var (_, c) in pairs)
            {
                if (c is Behaviour b)
                    world.Lifecycle.Added(b);
            }

            finished = true;
            yield return copy;
        }
        finally
        {
            // A copy given up half made goes at the frame's end (it may be given up inside another object's
            // destruction); nothing of it ever ran.
            if (!finished)
                world.Destroy(copy);
        }
    }

    private static void Cloned(Component source, Component copy)
    {
        try
        {
            copy.OnCloned(source);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{copy.GetType().Name}.OnCloned");
        }
    }

    private static GameObject CloneTree(World world, GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = CloneNode(world, source, map, pairs);
        var transform = go.transform;
        foreach (var child in source.transform.Children)
        {
            var childCopy = CloneTree(world, child.gameObject, map, pairs);
            childCopy.Scene?.RemoveRoot(childCopy);
            childCopy.transform.SetParentRaw(transform);
        }

        if (!source.activeSelf)
            go.SetActiveSelfRaw(false);
        go.RecomputeActiveRaw();
        return go;
    }

    /// <summary>One object of the tree with copies of its components, no children yet.</summary>
    private static GameObject CloneNode(World world, GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(source.transform.GetType())!;
        var go = GameObject.CreateForClone(world, source.name, transform);
        map[source] = go;
        map[source.transform] = transform;
        go.layer = source.layer;
        go.SetActiveSelfRaw(source.activeSelf);
        transform.CopyFrom(source.transform);

        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var copy = c.CloneShallow();
            copy.AssignFreshId();
            copy.IsDestroyed = false;
            copy.IsDestroyPending = false;
            if (copy is Behaviour b)
                b.ResetLifecycleState();
            ClearDelegates(copy);
            go.AddClonedComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        return go;
    }

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType(), s_referenceFields, static t => typeof(EngineObject).IsAssignableFrom(t)))
        {
            if (f.GetValue(c) is EngineObject value && map.TryGetValue(value, out var replacement))
                f.SetValue(c, replacement);
        }

        // Readonly collection fields too: a copy sharing the template's list would change the template's elements.
        foreach (var f in FieldsOf(c.GetType(), s_collectionFields, static t => EngineElementType(t) is not null, includeReadOnly: true))
        {
            if (f.GetValue(c) is System.Collections.IList source)
                f.SetValue(c, RemapCollection(source, EngineElementType(f.FieldType)!, map));
        }
    }

    /// <summary>The element type of a list or array of scene objects or components (also when the field is declared as
    /// one of the list interfaces), or null.</summary>
    private static Type? EngineElementType(Type t)
    {
        Type? element = null;
        if (t.IsArray)
            element = t.GetElementType();
        else if (t.IsGenericType && Array.IndexOf(s_listTypes, t.GetGenericTypeDefinition()) >= 0)
            element = t.GetGenericArguments()[0];
        return element is not null && typeof(EngineObject).IsAssignableFrom(element) ? element : null;
    }

    /// <summary>A copy of an array as an array, of any other list as a <see cref="List{T}"/> (which every list type
    /// a field can be declared as accepts), with elements in the cloned tree replaced by their copies.</summary>
    private static System.Collections.IList RemapCollection(System.Collections.IList source, Type element, Dictionary<EngineObject, EngineObject> map)
    {
        var array = source as Array;
        var copy = array is not null
            ? Array.CreateInstance(array.GetType().GetElementType()!, array.Length)
            : (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), source.Count)!;
        for (var i = 0; i < source.Count; i++)
        {
            var item = source[i] is EngineObject e && map.TryGetValue(e, out var replacement) ? replacement : source[i];
            if (array is not null)
                copy[i] = item;
            else
                copy.Add(item);
        }

        return copy;
    }

    private static void ClearDelegates(Component c)
    {
        foreach (var f in FieldsOf(c.GetType(), s_delegateFields, static t => typeof(Delegate).IsAssignableFrom(t)))
            f.SetValue(c, null);
    }

    private static FieldInfo[] FieldsOf(Type type, Dictionary<Type, FieldInfo[]> cache, Func<Type, bool> wanted, bool includeReadOnly = false)
    {
        lock (s_lock)
        {
            if (cache.TryGetValue(type, out var fields))
                return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if ((includeReadOnly || !f.IsInitOnly) && wanted(f.FieldType))
                        list.Add(f);
                }
            }

            fields = [.. list];
            cache[type] = fields;
            return fields;
        }
    }
}
