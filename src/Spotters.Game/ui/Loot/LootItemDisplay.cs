using System.Numerics;
using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.UI.Loot;

/// <summary>One flying item of a burst; concrete displays draw its picture.</summary>
public abstract class LootItemDisplay : Behaviour
{
    public Vector2 TargetExplosionPosition;
    public float ExplosionTime;
    public Action? onExplosionCompleted;
    public Action? onCollected;

    public virtual void OnRenderLootItem(BaseLootContextData lootContextData, LootSprite lootSprite)
    {
    }

    public virtual void OnRecycle()
    {
    }

    /// <summary>Takes the kind's item from its pool under the loot parent of <paramref name="sortingLayer"/>, shows the
    /// sprite and picks where it bursts to: a random direction, <paramref name="moveSpeed"/> x <paramref name="moveTime"/> away.</summary>
    public static LootItemDisplay? SpawnLootItem(LootType lootType, ILootTarget? target, BaseLootContextData contextData, LootSprite lootSprite,
        Vector3 spawningPosition, float moveSpeed, float moveTime, int sortingLayer, Action? onExplosionCompleted, Action? onCollected)
    {
        ArgumentNullException.ThrowIfNull(lootType);
        var service = LootService.Instance;
        var template = service.GetLootItemPrefab(lootType.LootTypeEnum);
        if (template is null)
        {
            Log.Error($"[LootService] no item template for {lootType.LootTypeEnum}");
            return null;
        }

        var go = ObjectPool.Spawn(template, service.GetLootParent(sortingLayer), spawningPosition, worldPositionStays: true);
        go.transform.localScale = Vector3.One;
        go.transform.position = spawningPosition;
        var item = go.GetComponent<LootItemDisplay>();
        if (item is null)
        {
            Log.Error($"[LootService] the item template of {lootType.LootTypeEnum} has no display");
            ObjectPool.Recycle(go);
            return null;
        }

        item.OnRenderLootItem(contextData, lootSprite);
        item.onExplosionCompleted = onExplosionCompleted;
        item.onCollected = onCollected;
        item.ExplosionTime = moveTime;
        var angle = go.World.Random.Range(0f, MathF.PI * 2f);
        var (sin, cos) = MathF.SinCos(angle);
        item.TargetExplosionPosition = new Vector2(spawningPosition.X, spawningPosition.Y) + (new Vector2(cos, sin) * (moveSpeed * moveTime));
        return item;
    }
}

/// <summary>A factory of loot items that no kind uses yet.</summary>
public static class LootItemFactory
{
    public static void SpawnLootItem()
    {
    }
}
