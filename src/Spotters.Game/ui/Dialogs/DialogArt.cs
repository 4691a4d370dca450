using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.UI.Dialogs;

/// <summary>Shipped sprites for templates. Templates live for the whole run, so their art is never released.</summary>
public static class DialogArt
{
    public const string PanelDialog = "Assets/GameResources/Art/Panels/panel_dialog.png";
    public const string PanelToast = "Assets/GameResources/Art/Panels/panel_toast.png";

    public const string ButtonGreen = "Assets/GameResources/Art/Buttons/button_green_normal.png";
    public const string ButtonBlue = "Assets/GameResources/Art/Buttons/button_blue_normal.png";

    public static readonly Vector4 ButtonBorder = new(48, 40, 48, 52);
    public static readonly Vector4 PanelDialogBorder = new(80);
    public static readonly Vector4 PanelToastBorder = new(40);

    public const string TextSpritesPath = "Assets/GameResources/Art/Text/text_sprites.png";
    public const int TextSpriteCell = 64;

    /// <summary>The inline sprites of rich text (`&lt;sprite=N&gt;`) for a template: one row of square cells, 3 the
    /// star, 4 the coin, 5 the key; null when the sheet cannot be loaded.</summary>
    public static TextSpriteTable? LoadTextSprites()
    {
        var sheet = AssetManager.Instance.Load<ITexture>(TextSpritesPath).GetAsset<ITexture>();
        if (sheet is null)
            return null;
        var table = new TextSpriteTable();
        for (var i = 0; (i + 1) * TextSpriteCell <= sheet.Width; i++)
            table.Set(i, new Sprite(sheet, new RectF(i * TextSpriteCell, 0, TextSpriteCell, TextSpriteCell), name: "text_sprite_" + i));
        return table;
    }

    /// <summary>The sprite of a shipped picture, or null (drawn as a plain box) when it cannot be loaded.</summary>
    public static Sprite? Load(string path, Vector4 border = default)
    {
        using var timed = FrameProbe.Section("art");
        var texture = AssetManager.Instance.Load<ITexture>(path).GetAsset<ITexture>();
        return texture is null ? null : new Sprite(texture, border: border, name: Path.GetFileNameWithoutExtension(path));
    }
}
