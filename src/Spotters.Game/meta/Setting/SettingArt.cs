/*
 * Builds interface pieces from art under one root path and places them by anchor, offset and size.
 * CloseButton goes through RoundButton, and RoundButton through Icon, so a change to either
 * reaches the buttons built on top of it. The decorative images are not raycast targets, so a tap
 * goes to the button or tap area and not to the art.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.Setting;

/// <summary>The pieces the settings, profile and name dialogs share: titles, round icon buttons, avatar frames.</summary>
internal static class SettingArt
{
    public const string Art = "Assets/GameResources/Art/";
    public static readonly Color Ink = new(0.35f, 0.2f, 0.1f);

    public static Text Title(RectTransform panel, string text)
    {
        var ribbon = UIFactory.Image("Ribbon", panel, DialogArt.Load(Art + "Panels/ribbon_title.png"));
        ribbon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(620, 130));
        ribbon.raycastTarget = false;
        var title = UIFactory.Label("Title", ribbon.rectTransform, text, 54, TextAlignment.MiddleCenter, Color.White);
        // Raising the bottom edge by 18 leaves 112 of the ribbon's 130 units for the text and
        // moves its centre up by 9.
        title.rectTransform.Stretch().offsetMin = new Vector2(0, 18);
        return title;
    }

    public static UIButtonPro RoundButton(RectTransform parent, string name, string icon, Vector2 position, float size = 110, string art = "button_round_orange_normal.png")
    {
        var button = DialogTemplate.Button(parent, name, string.Empty, new Vector2(size, size), Art + "Buttons/" + art);
        button.rectTransform.Place(new Vector2(0.5f), position, new Vector2(size, size));
        // An empty icon name leaves the face bare for callers that add their own icons, as the
        // music and sound buttons do. Otherwise the icon is 0.62 of the button, so 62 for a size
        // of 100.
        if (icon.Length > 0)
            Icon(button.rectTransform, icon, size * 0.62f);
        return button;
    }

    /// <summary>
    /// RoundButton centres what it builds, so the button is placed a second time, against the
    /// panel's top right corner.
    /// </summary>
    public static UIButtonPro CloseButton(RectTransform panel) =>
        RoundButton(panel, "CloseButton", "icon_close.png", Vector2.Zero, 100, "button_round_red_normal.png").Also(b => b.rectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100)));

    public static Image Icon(RectTransform parent, string icon, float size)
    {
        var image = UIFactory.Image(Path.GetFileNameWithoutExtension(icon), parent, DialogArt.Load(Art + "Icons/" + icon));
        image.raycastTarget = false;
        image.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        return image;
    }

    /// <summary>A round avatar: the picture, its frame and the loading spinner over it (hidden at first).</summary>
    public static (RawImage Picture, RectTransform Loading) Head(RectTransform parent, string name, Vector2 position, float size)
    {
        var rt = UIFactory.Element(name, parent);
        rt.Place(new Vector2(0.5f), position, new Vector2(size, size));
        var picture = UIFactory.RawImage("Picture", rt, null);
        picture.rectTransform.Stretch();
        picture.raycastTarget = false;
        var frame = UIFactory.Image("Frame", rt, DialogArt.Load(Art + "Avatars/avatar_frame.png"));
        frame.rectTransform.Stretch();
        frame.raycastTarget = false;
        var loading = UIFactory.Image("Loading", rt, DialogArt.Load(Art + "Avatars/avatar_loading.png"));
        // The spinner scales with the avatar: 90 for a size of 150, 138 for 230.
        loading.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        loading.raycastTarget = false;
        loading.gameObject.SetActive(false);
        return (picture, loading.rectTransform);
    }

    /// <summary>
    /// Runs an action on a value and hands the value back, which lets CloseButton stay a single
    /// expression.
    /// </summary>
    private static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
