namespace Spotters.Engine.UI;

/// <summary>The game's sorting layers, bottom to top.</summary>
public enum SortingLayer
{
    Screen = 0,
    HUD = 1,
    Dialog = 2,
    Guide = 3,
    CutScene = 4,
}
