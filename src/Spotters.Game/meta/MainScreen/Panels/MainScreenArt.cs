using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Panels;

/// <summary>The shipped sprites of the main screen's panels and buttons, by path under the art folder.</summary>
internal static class MainScreenArt
{
    public const string Folder = "Assets/GameResources/Art/";

    public static readonly Vector4 BarBackBorder = new(24, 22, 24, 22);
    public static readonly Vector4 BarFillBorder = new(18, 16, 18, 16);
    public static readonly Vector4 CounterBorder = new(36, 34, 36, 34);
    public static readonly Vector4 PopupBorder = new(52);

    public static Sprite? Load(string relative, Vector4 border = default) => DialogArt.Load(Folder + relative, border);

    /// <summary>
    /// An entry of the main screen: a holder anchored to the top-right corner carrying <typeparamref name="T"/>, and
    /// under it the round button (plate, icon, caption) that the entry shows or hides, so the entry keeps ticking.
    /// </summary>
    public static (T Entry, UIButtonPro Button) Entry<T>(RectTransform parent, string name, string icon, string caption, Vector2 anchoredPosition, string plate)
        where T : Behaviour, new()
    {
        var holder = UIFactory.Element(name, parent);
        holder.anchorMin = holder.anchorMax = Vector2.One;
        holder.pivot = new Vector2(0.5f);
        holder.anchoredPosition = anchoredPosition;
        holder.sizeDelta = new Vector2(128, 136);
        var entry = holder.Add<T>();
        var button = RoundButton(holder, name + "Button", icon, caption, plate);
        button.rectTransform.Stretch();
        return (entry, button);
    }

    /// <summary>A round button: its plate, its icon and a caption under it.</summary>
    public static UIButtonPro RoundButton(RectTransform parent, string name, string icon, string caption, string plate)
    {
        var rt = UIFactory.Element(name, parent);
        rt.sizeDelta = new Vector2(128, 136);
        var button = rt.Add<UIButtonPro>();
        var back = UIFactory.Image("Image", rt, Load(plate));
        back.rectTransform.Stretch();
        back.raycastTarget = false;
        button.graphicImage = back;
        button.TweenGraphicImage.Add(back);
        var picture = UIFactory.Image("Icon", rt, Load(icon));
        picture.rectTransform.anchorMin = new Vector2(0.18f, 0.16f);
        picture.rectTransform.anchorMax = new Vector2(0.82f, 0.84f);
        picture.rectTransform.sizeDelta = Vector2.Zero;
        picture.rectTransform.anchoredPosition = Vector2.Zero;
        picture.raycastTarget = false;
        if (caption.Length > 0)
        {
            var label = UIFactory.Label("Caption", rt, caption, 26, TextAlignment.MiddleCenter, Color.White);
            label.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(220, 36));
            label.raycastTarget = false;
        }

        return button;
    }
}
