/*
 * Connects loot kinds, item templates and on-screen targets, each looked up by LootTypeEnum.
 * InitService or RegisterLootType fills the kinds and templates, and widgets add themselves or are
 * added as targets. PlayLootAnimation then checks kind and target, reports the optional offset and
 * starts a LootExplosion, whose items call back for their template and parent canvas.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.UI.Loot;

public delegate int AddPropDataOffsetDelegate(int offsetDataType, object? offsetDataAmount);

/// <summary>
/// Bursts a reward into items at an origin and gathers them into the target registered for its kind, with an
/// optional pending display offset for what the reward pays. Kinds and item templates come from the editor maps (by
/// asset address) or are registered in code.
/// </summary>
public sealed class LootService : MonoSingleton<LootService>
{
    /// <summary>
    /// Sorting order of both the main container and the dynamic canvases within their layers.
    /// </summary>
    public const int DynamicCanvasOrder = 100;
    public const string DynamicCanvasName = "DynamicCanvas";

    /// <summary>
    /// Created on first use through Container, and again if it has been destroyed.
    /// </summary>
    public RectTransform? _lootContainer;
    public Dictionary<LootTypeEnum, string> _lootTypeSettingDictionary = [];
    public Dictionary<LootTypeEnum, string> _lootTpyePrefabDictionary = [];

    /// <summary>
    /// Holds objects rather than components, so an entry can outlive its widget; GetTarget filters
    /// those out.
    /// </summary>
    private readonly Dictionary<LootTypeEnum, GameObject> _lootTargetLookup = [];
    private readonly Dictionary<LootTypeEnum, GameObject> _lootItemPrefabDic = [];
    private readonly List<LootDynamicCanvas> _lootDynamicCanvases = [];
    private readonly Dictionary<LootTypeEnum, LootType> _lootTypes = [];
    private AddPropDataOffsetDelegate? _addPropDataOffsetFunc;

    /// <summary>
    /// Reads the two address maps once, so they must be filled before this call. The delegate may
    /// be null, in which case no offsets are reported.
    /// </summary>
    public void InitService(AddPropDataOffsetDelegate? addPropDataOffsetFunc)
    {
        _addPropDataOffsetFunc = addPropDataOffsetFunc;
        foreach (var (kind, address) in _lootTypeSettingDictionary)
        {
            // An address that yields no asset is skipped, leaving any earlier registration of that
            // kind in place.
            if (AssetManager.Instance.LoadByAddress<LootType>(address).GetAsset<LootType>() is { } type)
                _lootTypes[kind] = type;
        }

        foreach (var (kind, address) in _lootTpyePrefabDictionary)
        {
            if (AssetManager.Instance.LoadByAddress<GameObject>(address).GetAsset<GameObject>() is { } template)
                _lootItemPrefabDic[kind] = template;
        }
    }

    /// <summary>Registers a kind and its item template in code.</summary>
    public void RegisterLootType(LootType type, GameObject itemTemplate)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(itemTemplate);
        // The kind's own LootTypeEnum is the key, so it must be set before registering; a second
        // registration replaces the first.
        _lootTypes[type.LootTypeEnum] = type;
        _lootItemPrefabDic[type.LootTypeEnum] = itemTemplate;
    }

    public LootType? GetLootType(LootTypeEnum kind) => _lootTypes.GetValueOrDefault(kind);

    public GameObject? GetLootItemPrefab(LootTypeEnum kind) => _lootItemPrefabDic.GetValueOrDefault(kind);

    /// <summary>
    /// A destroyed target reads as null, which makes PlayLootAnimation skip the burst.
    /// </summary>
    public GameObject? GetTarget(LootTypeEnum kind) => _lootTargetLookup.TryGetValue(kind, out var target) && target.Alive() ? target : null;

    /// <summary>
    /// One target per kind: the latest one added wins.
    /// </summary>
    public void AddLootTarget(LootTypeEnum kind, GameObject target) => _lootTargetLookup[kind] = target;

    /// <summary>
    /// Removes by kind alone, so it drops whichever target is registered at that moment.
    /// </summary>
    public void RemoveLootTarget(LootTypeEnum kind) => _lootTargetLookup.Remove(kind);

    /// <summary>The container for layer 0; otherwise a dynamic canvas on that layer, reused or made.</summary>
    public Transform GetLootParent(int sortingLayer = 0)
    {
        // Fetched even for other layers, because new dynamic canvases are created beneath it.
        var container = Container;
        if (sortingLayer == 0)
            return container;
        foreach (var canvas in _lootDynamicCanvases)
        {
            // Destroyed canvases stay in the list and are passed over.
            if (!canvas.Alive())
                continue;
            if (canvas.gameObject.activeInHierarchy || canvas.CurCanvasSortingLayer == sortingLayer)
            {
                if (canvas.CurCanvasSortingLayer != sortingLayer)
                    canvas.InitDynamicCanvas(sortingLayer, DynamicCanvasOrder);
                return canvas.transform;
            }
        }

        var rt = UIFactory.Element(DynamicCanvasName, container);
        rt.localPosition = Vector3.Zero;
        rt.localScale = Vector3.One;
        // Made only when no listed canvas qualified, then remembered for later bursts.
        var dynamic = rt.Add<LootDynamicCanvas>();
        dynamic.InitDynamicCanvas(sortingLayer, DynamicCanvasOrder);
        _lootDynamicCanvases.Add(dynamic);
        return rt;
    }

    /// <summary>Plays a burst of <paramref name="kind"/>; nothing happens without a target for it.</summary>
    public LootExplosion? PlayLootAnimation(LootTypeEnum kind, BaseLootContextData contextData, LootAnimParameters parameters, LootCallbacks? callbacks = null)
    {
        var type = GetLootType(kind);
        if (type is null)
        {
            Log.Error($"[LootService] loot kind {kind} is not loaded");
            return null;
        }

        // Checked before the offset is reported, so a burst that cannot play leaves no pending
        // amount behind.
        if (!type.IsExistLootTarget())
            return null;
        // Reported before the burst starts, so the offset is already in place while the items fly.
        if (parameters.AddCurrencyOffset)
            _addPropDataOffsetFunc?.Invoke(parameters.OffsetDataType, parameters.OffsetDataAmount);
        return Explode(type, contextData, new SpawnParameters(parameters.OriginPos, parameters.SortingLayer), default, callbacks ?? new LootCallbacks());
    }

    public LootExplosion Explode(LootType lootType, BaseLootContextData contextData, SpawnParameters spawn, OffsetParameters offset, LootCallbacks? callbacks)
    {
        var explosion = new LootExplosion();
        // Explode returns while the burst is still running; callers can watch AllCollected on the
        // returned object or use the callbacks.
        World.Routines.Run(explosion.SpawnItems(lootType, contextData, spawn, offset, callbacks), "UI");
        return explosion;
    }

    private RectTransform Container
    {
        get
        {
            // The cached container may have been destroyed with its screen, so a null check alone
            // would not be enough.
            if (_lootContainer.Alive())
                return _lootContainer;
            // Above every dialog, so a burst is never hidden by the screen it came from.
            var container = Dialogs.UIManager.Instance.ContainerOf(Dialogs.DialogType.Container_CutScene);
            _lootContainer = UIFactory.SortedCanvas("LootContainer", container, SortingLayer.CutScene, DynamicCanvasOrder).rectTransform;
            return _lootContainer;
        }
    }
}
