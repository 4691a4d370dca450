using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.UI;

/// <summary>The inline sprites of rich text (<c>&lt;sprite=N&gt;</c>): one row of square cells in a shipped sheet.</summary>
public static class TextSprites
{
    public const string SheetPath = "Assets/GameResources/Art/Text/text_sprites.png";
    public const int CellSize = 64;
    public const int Star = 3;
    public const int Coin = 4;
    public const int Key = 5;

    /// <summary>A table of every cell of the sheet; empty (tags draw nothing) when the sheet cannot be loaded.</summary>
    public static TextSpriteTable Load()
    {
        var table = new TextSpriteTable();
        if (AssetManager.Instance.Load<ITexture>(SheetPath).GetAsset<ITexture>() is not { } sheet)
            return table;
        for (var i = 0; (i + 1) * CellSize <= sheet.Width; i++)
            table.Set(i, new Sprite(sheet, new RectF(i * CellSize, 0, CellSize, CellSize), name: "text_sprite_" + i));
        return table;
    }
}
