/*
 * Supplies the pictures for a coin burst. LootExplosion asks for sprites by reward, the product
 * amount is clamped to this kind's range, and every resulting LootSprite shares one lazily loaded
 * coin picture.
 */
using Spotters.Engine.Rendering;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.UI.Loot;

/// <summary>Coins: one coin picture per coin of the reward, between the kind's least and most.</summary>
public sealed class CoinLootType : LootType
{
    public const string CoinArt = "Assets/GameResources/Art/Coins/coin_small.png";

    private Sprite? _coin;

    public CoinLootType()
    {
        _displayName = "Coins";
        _lootType = LootTypeEnum.Product;
        _minLootNum = 3;
        _maxLootNum = 12;
    }

    public override LootSprite[] GetSprites(BaseLootContextData contextData)
    {
        // A reward of 1 coin shows 3 pictures and one of 50 shows 12; context data of another type
        // falls back to the minimum.
        var count = contextData is ProductLootContextData product ? product.ProductNum : _minLootNum;
        return GetSprites(Math.Clamp(count, _minLootNum, _maxLootNum));
    }

    public override LootSprite[] GetSprites(int spriteNum)
    {
        _coin ??= DialogArt.Load(CoinArt);
        // This overload takes the count as given, without the 3 to 12 clamp; a negative count
        // gives an empty array.
        var sprites = new LootSprite[Math.Max(0, spriteNum)];
        for (var i = 0; i < sprites.Length; i++)
            sprites[i] = new LootSprite(this, _coin);
        return sprites;
    }
}
