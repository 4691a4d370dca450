using Spotters.Engine.Rendering;

namespace Spotters.Game.UI.Loot;

/// <summary>One picture of a burst, with what the item display may need beside it.</summary>
public sealed class LootSprite(LootType lootType, Sprite? sprite, object? userData = null)
{
    public Sprite? sprite = sprite;
    public LootType lootType = lootType;
    public object? UserData = userData;
}
