/*
 * Wraps a Canvas so loot can be drawn on a chosen sorting layer. LootService creates it, calls
 * InitDynamicCanvas before using it as a parent, and later finds it again by its layer.
 */
using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Loot;

/// <summary>A canvas of its own for loot drawn on another sorting layer.</summary>
public sealed class LootDynamicCanvas : Behaviour
{
    public Canvas? _canvasComponent;

    public string CurCanvasLayerName => ((SortingLayer)CurCanvasSortingLayer).ToString();

    /// <summary>
    /// Reads as layer 0 until InitDynamicCanvas has attached the canvas.
    /// </summary>
    public int CurCanvasSortingLayer => _canvasComponent?.sortingLayerID ?? 0;

    public bool IsUnoccupied => transform.childCount == 0;

    /// <summary>
    /// A layer name that does not parse falls back to layer 0 instead of throwing.
    /// </summary>
    public void InitDynamicCanvas(string layerName, int sortingOrder, bool overrideSorting = true) =>
        InitDynamicCanvas(Enum.TryParse<SortingLayer>(layerName, out var layer) ? (int)layer : 0, sortingOrder, overrideSorting);

    public void InitDynamicCanvas(int sortingLayer, int sortingOrder, bool overrideSorting = true)
    {
        // Repeated calls keep the same Canvas and only change its settings.
        _canvasComponent ??= gameObject.GetOrAddComponent<Canvas>();
        _canvasComponent.overrideSorting = overrideSorting;
        _canvasComponent.sortingLayerID = sortingLayer;
        _canvasComponent.sortingOrder = sortingOrder;
    }
}
