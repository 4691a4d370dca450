using Spotters.Engine;

namespace Spotters.Game.UI.Dialogs;

/// <summary>Placed on a canvas inside a template: when set, the canvas keeps its own sorting layer and order when its
/// dialog opens.</summary>
public sealed class StaticCanvasDepth : Component
{
    public bool _staticCanvas;

    public bool StaticCanvas => _staticCanvas;
}
