using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Loot;

/// <summary>The widget a burst gathers into (a counter or a button).</summary>
public interface ILootTarget
{
    Rect GetLootTargetWorldRect();

    void OnCollectableItemSpawned();

    void DidCollect();

    void OnLootFinished();

    Transform GetTargetTrans();
}
