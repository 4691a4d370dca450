/*
 * Spawns pooled effect objects under a parent, places them, and hands each back to its pool after
 * a fixed lifetime. The public spawn methods go through one of two private ones: SpawnTimed, which
 * resets the scale, runs the caller's set-up callback and applies a sorting layer, or SpawnPlaced,
 * which applies a given position, scale and rotation. Both start DelayRecycle on the world's
 * routines in the UI group, and both spawn nothing and give null for a missing prefab, a missing
 * parent or a lifetime of zero or less. ExchangeTransformTween stands apart and swaps two
 * positions.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;

namespace Spotters.Game.UI.Effects;

/// <summary>Pooled effects that live a fixed time, then go back to their pool.</summary>
public static class EffectUtil
{
    public const string UiGroup = "UI";

    /// <summary>
    /// Scratch list reused by AdjustSortingLayer to save an allocation; its content has meaning
    /// only inside one call, so it must not be used from two threads at once.
    /// </summary>
    private static readonly List<Canvas> _effectCanvasList = [];

    public static void SpawnEffect(GameObject? effectPrefab, Transform? parent, float lifeTime, Action<GameObject>? spawnFinished = null,
        Action? recycleCallback = null, int layerId = 0) =>
        SpawnTimed(effectPrefab, parent, null, lifeTime, spawnFinished, recycleCallback, layerId);

    public static void SpawnEffect(GameObject? effectPrefab, Transform? parent, Vector3 worldPosition, float lifeTime,
        Action<GameObject>? spawnFinished = null, Action? recycleCallback = null, int layerId = 0) =>
        SpawnTimed(effectPrefab, parent, worldPosition, lifeTime, spawnFinished, recycleCallback, layerId);

    /// <summary>Spawns beside <paramref name="target"/>, drawn behind its siblings, at its local position plus
    /// <paramref name="offset"/>, its animation played at <paramref name="animationSpeed"/>.</summary>
    public static GameObject? SpawnEffectBehind(GameObject? effectPrefab, Transform? target, float lifeTime, Vector3 offset, float animationSpeed = 1f,
        Action<GameObject>? spawnFinished = null, Action? recycleCallback = null, int layerId = 0)
    {
        if (effectPrefab is null || target?.parent is null || lifeTime <= 0)
            return null;
        // The checks above cover the cases in which SpawnTimed gives null, so the result is not
        // null here.
        var go = SpawnTimed(effectPrefab, target.parent, null, lifeTime, spawnFinished, recycleCallback, layerId)!;
        go.transform.SetAsFirstSibling();
        // This runs after spawnFinished, so it replaces any local position that callback set.
        go.transform.localPosition = target.localPosition + offset;
        if (go.GetComponent<Animator>() is { } animator)
            animator.speed = animationSpeed;
        return go;
    }

    /// <summary>Spawns a particle effect over <paramref name="parent"/>, its emission box sized to the parent when
    /// <paramref name="overrideShape"/>.</summary>
    public static void SpawnParticleEffect(GameObject? effectPrefab, RectTransform? parent, float lifeTime, Action<GameObject>? spawnFinished = null,
        Action? recycleCallback = null, int layerId = 0, bool overrideShape = true)
    {
        var go = SpawnTimed(effectPrefab, parent, null, lifeTime, spawnFinished, recycleCallback, layerId);
        if (go is null || parent is null || !overrideShape || go.GetComponentInChildren<ParticleEmitter>(true) is not { } emitter)
            return;
        // A parent 200 wide and 100 high gives a box of 200 by 100 at (0, 50).
        var size = parent.rect.size;

        // A box the size of the parent, half a parent height above the effect's origin.
        emitter.shapePosition = new Vector2(0, 0.5f * size.Y);
        emitter.shapeSize = size;
    }

    public static GameObject? SpawnEffect(GameObject? effectPrefab, RectTransform? parent, Vector3 position, Vector3 scale, Quaternion rotation,
        float lifeTime, Action? recycleCallback = null) =>
        SpawnPlaced(effectPrefab, parent, position, scale, rotation, lifeTime, recycleCallback, behind: false);

    public static GameObject? SpawnEffectBehind(GameObject? effectPrefab, RectTransform? parent, Vector3 position, Vector3 scale, Quaternion rotation,
        float lifeTime, Action? recycleCallback = null) =>
        SpawnPlaced(effectPrefab, parent, position, scale, rotation, lifeTime, recycleCallback, behind: true);

    /// <summary>Puts every canvas under <paramref name="root"/>, inactive ones included, on sorting layer
    /// <paramref name="layerId"/>; particles follow the canvas they are drawn in.</summary>
    public static void AdjustSortingLayer(GameObject root, int layerId)
    {
        ArgumentNullException.ThrowIfNull(root);
        _effectCanvasList.Clear();
        root.GetComponentsInChildren(_effectCanvasList, includeInactive: true);
        foreach (var canvas in _effectCanvasList)
            canvas.sortingLayerID = layerId;
        // Cleared again so the static list keeps no reference to canvases that may be destroyed
        // later.
        _effectCanvasList.Clear();
    }

    public static IEnumerator DelayRecycle(GameObject go, float time, Action? recycleCallback)
    {
        yield return new WaitForSeconds(time);
        // The object can be destroyed during the wait; then nothing is recycled and the callback
        // is not run.
        if (!go.Alive())
            yield break;
        ObjectPool.Recycle(go);
        // Runs after the object is back in its pool, so the callback must not go on using it.
        recycleCallback?.Invoke();
    }

    /// <summary>Swaps two objects' local positions over <paramref name="duration"/>.</summary>
    public static Tween ExchangeTransformTween(Transform origin, Transform target, float duration)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(target);
        // Both starts are read once, at the call, because the tween overwrites each position while
        // the other object still needs it as its goal.
        var originStart = origin.localPosition;
        var targetStart = target.localPosition;
        var value = 0f;
        return Tweens.To(() => value, v =>
        {
            value = v;
            // With starts at x = 0 and x = 100, v = 0.25 puts origin at 25 and target at 75.
            origin.localPosition = Vector3.Lerp(originStart, targetStart, v);
            target.localPosition = Vector3.Lerp(targetStart, originStart, v);
        }, 1f, duration);
    }

    private static GameObject? SpawnTimed(GameObject? effectPrefab, Transform? parent, Vector3? worldPosition, float lifeTime,
        Action<GameObject>? spawnFinished, Action? recycleCallback, int layerId)
    {
        if (effectPrefab is null || parent is null || lifeTime <= 0)
            return null;
        var go = ObjectPool.Spawn(effectPrefab, parent, Vector3.Zero, worldPositionStays: false);
        go.transform.localPosition = Vector3.Zero;
        if (worldPosition is { } world)
            go.transform.position = world;
        go.transform.localScale = Vector3.One;
        // The callback comes before the sorting layer, so canvases it adds under the object are
        // moved too, and a layer it sets itself is overwritten.
        spawnFinished?.Invoke(go);
        AdjustSortingLayer(go, layerId);
        go.World.Routines.Run(DelayRecycle(go, lifeTime, recycleCallback), UiGroup);
        return go;
    }

    /// <summary>
    /// Leaves sorting layers as they are, unlike SpawnTimed, and sets the whole local transform, so
    /// no placement from an earlier use of the pooled object remains.
    /// </summary>
    private static GameObject? SpawnPlaced(GameObject? effectPrefab, RectTransform? parent, Vector3 position, Vector3 scale, Quaternion rotation,
        float lifeTime, Action? recycleCallback, bool behind)
    {
        if (effectPrefab is null || parent is null || lifeTime <= 0)
            return null;
        var go = ObjectPool.Spawn(effectPrefab, parent, Vector3.Zero, worldPositionStays: false);
        if (behind)
            go.transform.SetAsFirstSibling();
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.transform.localRotation = rotation;
        go.World.Routines.Run(DelayRecycle(go, lifeTime, recycleCallback), UiGroup);
        return go;
    }
}
