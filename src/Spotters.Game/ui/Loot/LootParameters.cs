/*
 * Carries the inputs of a loot animation. Callers give LootService.PlayLootAnimation a
 * LootAnimParameters, from which it builds the SpawnParameters that LootExplosion reads;
 * LootCallbacks travels along unchanged and any of its callbacks may be null.
 */
using System.Numerics;

namespace Spotters.Game.UI.Loot;

/// <summary>How a loot animation plays: its origin and layer, an optional pending display offset and a delay.</summary>
public readonly record struct LootAnimParameters(int LootItemNum, Vector3 OriginPos, int SortingLayer, bool AddCurrencyOffset, float DelayTime,
    int OffsetGroupId, int OffsetDataType, object? OffsetDataAmount)
{
    public LootAnimParameters(Vector3 originPos)
        : this(originPos, -1)
    {
    }

    /// <summary>
    /// Defaults to the main container (layer 0), no display offset and no delay.
    /// </summary>
    public LootAnimParameters(Vector3 originPos, int lootItemNum)
        : this(lootItemNum, originPos, 0, false, 0f, -1, 1, 0)
    {
    }
}

/// <summary>
/// Layer 0 means the shared loot container, any other a dynamic canvas; a delay of zero or less
/// starts the burst at once.
/// </summary>
public readonly record struct SpawnParameters(Vector3 Position, int SortingLayer = 0, float DelayTime = 0f);

/// <summary>
/// The -1 applies only when the constructor is called; default(OffsetParameters), which
/// PlayLootAnimation passes, has group id 0.
/// </summary>
public readonly record struct OffsetParameters(bool isOffset, int groupId = -1);

/// <summary>The callbacks of one burst: spawned, exploded, the first item collected and all collected.</summary>
public sealed class LootCallbacks
{
    public LootCallbacks()
    {
    }

    public LootCallbacks(Action? allItemsCollectedCallback) => AllItemsCollectedCallback = allItemsCollectedCallback;

    public LootCallbacks(Action? allItemsCollectedCallback, Action? didCollectCallback, Action? explosioncCompletedCallback, Action? lootsSpawnedCallback)
    {
        AllItemsCollectedCallback = allItemsCollectedCallback;
        DidCollectCallback = didCollectCallback;
        ExplosioncCompletedCallback = explosioncCompletedCallback;
        LootsSpawnedCallback = lootsSpawnedCallback;
    }

    /// <summary>
    /// Invoked last, also for a burst without items.
    /// </summary>
    public Action? AllItemsCollectedCallback { get; set; }

    /// <summary>
    /// Runs once per burst, when the first item has finished its flight, however many follow.
    /// </summary>
    public Action? DidCollectCallback { get; set; }

    public Action? ExplosioncCompletedCallback { get; set; }

    public Action? LootsSpawnedCallback { get; set; }
}
