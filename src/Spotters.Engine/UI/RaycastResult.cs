/*
 * Carries one UI hit as an immutable value.
 */
using System.Numerics;

namespace Spotters.Engine.UI;

/// <summary>One element under a screen point.</summary>
public readonly record struct RaycastResult(
    GameObject gameObject,
    Graphic graphic,
    Vector2 screenPosition,
    Vector3 worldPosition,
    int depth,
    SortingLayer sortingLayer,
    int sortingOrder)
{
    /// <summary>
    /// A default value has a null gameObject, so it reads as invalid.
    /// </summary>
    public bool isValid => gameObject is not null;
}
