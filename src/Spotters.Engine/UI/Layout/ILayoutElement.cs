namespace Spotters.Engine.UI;

/// <summary>Sizes an element offers to layout; -1 for "no opinion" on flexible sizes.</summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }
}

/// <summary>Something the layout pass runs: first sizes (deepest first), then placement (shallowest first).</summary>
public interface ILayoutController
{
    RectTransform rectTransform { get; }

    bool isActiveAndEnabled { get; }

    /// <summary>Measure: compute preferred sizes, or size self from content. Children have been measured.</summary>
    void CalculateLayout();

    /// <summary>Place: position and size children (or self from the parent). Parents have been placed.</summary>
    void SetLayout();
}
