/*
 * Runs one burst as coroutines. SpawnItems creates a display per sprite and hands them to
 * ExplosionCoroutine, which starts one flight routine per item and waits until all have finished
 * or none is left in flight. Landings report to the target and shrink the list of sprites still to
 * collect; the burst's callbacks and AllCollected follow at the end.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.UI.Loot;

/// <summary>One burst: its items fly out, then gather into the target nearest first.</summary>
public sealed class LootExplosion
{
    /// <summary>
    /// Added per item to the time that sets its burst distance, so later items fly further: with a
    /// duration of 0.2 s and speed 1, item 0 goes 0.2 units and item 5 goes 0.3.
    /// </summary>
    public const float ItemStagger = 0.02f;
    public const float TargetWidth = 0.5f;

    public readonly List<LootItemDisplay> _spawnedItems = [];
    private Action? _onExplosionCompleted;
    private Action? _onAllItemsCollected;

    /// <summary>
    /// Turns true just before the final callback, also when items were destroyed on the way.
    /// </summary>
    public bool AllCollected { get; private set; }

    /// <summary>Gather time by the distance from the target to the first item: 0.6 s, 0.75 s or 0.8 s.</summary>
    public static float GetMoveTime(float moveDis) => moveDis < 99.55f ? 0.6f : moveDis < 99.7f ? 0.75f : 0.8f;

    public IEnumerator SpawnItems(LootType lootType, BaseLootContextData contextData, SpawnParameters spawn, OffsetParameters offset, LootCallbacks? callbacks)
    {
        if (spawn.DelayTime > 0)
            yield return new WaitForSeconds(spawn.DelayTime);
        // Read only after the delay, so callbacks replaced on the LootCallbacks object during the
        // wait still take effect.
        _onExplosionCompleted = callbacks?.ExplosioncCompletedCallback;
        _onAllItemsCollected = callbacks?.AllItemsCollectedCallback;
        var sprites = lootType.GetSprites(contextData);
        var exploding = new List<LootSprite>(sprites);
        var collecting = new List<LootSprite>(sprites);
        _spawnedItems.Clear();
        var target = lootType.GetLootTarget();
        for (var i = 0; i < sprites.Length; i++)
        {
            // A local per iteration, so each item's callbacks capture their own sprite rather than
            // a shared variable.
            var sprite = sprites[i];
            var item = LootItemDisplay.SpawnLootItem(lootType, target, contextData, sprite, spawn.Position, lootType.ExplosionMoveSpeed,
                lootType.ExplosionDuration + (i * ItemStagger), spawn.SortingLayer, () => exploding.Remove(sprite), () => collecting.Remove(sprite));
            // An item that could not be spawned never lands; leaving its sprite in the list would
            // keep it counted as outstanding.
            if (item is null)
                collecting.Remove(sprite);
            else
                _spawnedItems.Add(item);
        }

        // The gather is awaited here, so with a target the spawned and exploded callbacks below
        // come after it, and after the first-item callback.
        if (target is not null)
            yield return ExplosionCoroutine(lootType, _spawnedItems, target, callbacks?.DidCollectCallback);
        callbacks?.LootsSpawnedCallback?.Invoke();
        _onExplosionCompleted?.Invoke();
        while (collecting.Count > 0 && target is not null && AnyInFlight(_spawnedItems))
            yield return null;
        AllCollected = true;
        _onAllItemsCollected?.Invoke();
    }

    public IEnumerator ExplosionCoroutine(LootType lootType, List<LootItemDisplay> items, ILootTarget target, Action? onDidCollect)
    {
        target.OnCollectableItemSpawned();
        var destination2 = target.GetLootTargetWorldRect().center;
        var destination = new Vector3(destination2, 0);
        // Sorts by each item's burst point, not its present position, because the index then
        // decides who leaves first.
        items.Sort((a, b) => Vector2.Distance(a.TargetExplosionPosition, destination2).CompareTo(Vector2.Distance(b.TargetExplosionPosition, destination2)));
        // The target has already been told that items spawned, so an empty burst must still report
        // its end.
        if (items.Count == 0)
        {
            target.OnLootFinished();
            yield break;
        }

        // One gather time serves all items. It is measured from where the nearest item stands now,
        // before any flight has begun.
        var gather = GetMoveTime(Vector3.Distance(destination, items[0].transform.position));
        var finished = 0;
        var firstReported = false;
        var world = items[0].World;
        for (var k = 0; k < items.Count; k++)
        {
            var item = items[k];
            // Each place in the order adds one equal step to the outward time. With 10 items the
            // step is QuadOut(0.02), and item 3 takes three steps longer than item 0.
            var outTime = lootType.ExplosionDuration + (EaseExpansion.QuadOut(0.2f / items.Count) * k);
            // Flights run side by side and are not awaited; the finished counter tells this
            // coroutine when they are done.
            world.Routines.Run(AutoMove.ExplosionLineToWorld(item.transform, new Vector3(item.TargetExplosionPosition, 0), destination, outTime,
                item.onExplosionCompleted, gather, lootType.MoveSpeedCurve, lootType.MoveScaleAnimationCurve, lootType.ExplosionScaleAnimationCurve,
                lootType.LootItemAlphaCurve, () =>
                {
                    target.DidCollect();
                    item.onCollected?.Invoke();
                }, () =>
                {
                    // The display cleans up before its object returns to the pool, where another
                    // burst can take it.
                    item.OnRecycle();
                    ObjectPool.Recycle(item.gameObject);
                    finished++;
                    // The caller hears only of the first finished item, whereas the target's
                    // DidCollect is called for each landing.
                    if (!firstReported)
                    {
                        firstReported = true;
                        onDidCollect?.Invoke();
                    }
                }, TargetWidth), "UI");
        }

        while (finished == 0 && AnyInFlight(items))
            yield return null;
        // Also ends when the remaining items were destroyed or hidden, so the target is told of
        // the finish even if some never landed.
        while (finished < items.Count && AnyInFlight(items))
            yield return null;
        target.OnLootFinished();
    }

    // An item destroyed on the way (its screen went) never lands; the burst ends without waiting for it.
    private static bool AnyInFlight(List<LootItemDisplay> items)
    {
        foreach (var item in items)
        {
            // An item under an inactive parent counts as gone too, not just a destroyed one.
            if (item.Alive() && item.gameObject.activeInHierarchy)
                return true;
        }

        return false;
    }
}
