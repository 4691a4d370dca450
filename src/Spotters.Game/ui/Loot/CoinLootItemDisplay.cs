/*
 * Puts the loot entry's sprite on the coin image, keeping the current one when the entry has none,
 * and restores full alpha on recycling so the next use starts opaque.
 */
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Loot;

/// <summary>A flying coin of a burst.</summary>
public sealed class CoinLootItemDisplay : LootItemDisplay
{
    public Image? _image;

    public override void OnRenderLootItem(BaseLootContextData lootContextData, LootSprite lootSprite)
    {
        ArgumentNullException.ThrowIfNull(lootSprite);
        if (_image is not null && lootSprite.sprite is { } sprite)
            _image.sprite = sprite;
    }

    public override void OnRecycle()
    {
        if (_image is not null)
            _image.color = _image.color with { A = 1f };
    }
}
