using System.Numerics;
using Spotters.Engine.Rendering;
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

    /// <summary>The sprite of a shipped picture, or null (drawn as a plain box) when it cannot be loaded.</summary>
    public static Sprite? Load(string path, Vector4 border = default)
    {
        var texture = AssetManager.Instance.Load<ITexture>(path).GetAsset<ITexture>();
        return texture is null ? null : new Sprite(texture, border: border, name: Path.GetFileNameWithoutExtension(path));
    }
}
