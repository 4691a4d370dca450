using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Dialogs;

/// <summary>
/// Builds the shape every dialog template shares: a root stretched over its container carrying the dialog class, a
/// black "Background" mask over the whole screen and a "Content" element with group opacity that the open and close
/// animations scale and fade. Screens add their own elements under the content.
/// </summary>
public static class DialogTemplate
{
    public static T Create<T>(Transform parent, DialogID id, bool withBackground = true)
        where T : DialogBase, new()
    {
        var root = UIFactory.Element(UIResourceDefine.TemplateName(id), parent).Stretch();
        if (withBackground)
        {
            var mask = UIFactory.Image(DialogBase.BackgroundName, root, null, Color.Black with { A = DialogBase.DefaultMaskAlpha });
            mask.rectTransform.Stretch();
        }

        var content = UIFactory.Element(DialogBase.ContentName, root).Stretch();
        content.Add<CanvasGroup>();
        var dialog = root.gameObject.AddComponent<T>();
        dialog._dialogId = id;
        return dialog;
    }

    /// <summary>The "Content" child of a template built by <see cref="Create{T}"/>.</summary>
    public static RectTransform ContentOf(DialogBase dialog) =>
        (RectTransform)(dialog.transform.Find(DialogBase.ContentName) ?? throw new InvalidOperationException($"{dialog.name} has no {DialogBase.ContentName}"));

    /// <summary>A 9-sliced dialog panel centred in <paramref name="parent"/>.</summary>
    public static Image Panel(RectTransform parent, Vector2 size, string name = "Panel") =>
        PanelOf(parent, size, name, DialogArt.PanelDialog, DialogArt.PanelDialogBorder);

    /// <summary>The small dark panel of toasts and notices.</summary>
    public static Image ToastPanel(RectTransform parent, Vector2 size, string name = "Panel") =>
        PanelOf(parent, size, name, DialogArt.PanelToast, DialogArt.PanelToastBorder);

    /// <summary>The title ribbon across the top edge of a dialog panel, <paramref name="width"/> wide; it takes no taps.</summary>
    public static Image Ribbon(RectTransform panel, float width)
    {
        var ribbon = UIFactory.Image("Ribbon", panel, DialogArt.Load("Assets/GameResources/Art/Panels/ribbon_title.png", new Vector4(80, 0, 80, 0)));
        ribbon.type = ImageType.Sliced;
        ribbon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 40), new Vector2(width, 130));
        ribbon.raycastTarget = false;
        return ribbon;
    }

    /// <summary>A tween button: the button as the hit area, its 9-sliced picture and its label as children.</summary>
    public static UIButtonPro Button(RectTransform parent, string name, string label, Vector2 size, string art = DialogArt.ButtonGreen)
    {
        var rt = UIFactory.Element(name, parent);
        rt.sizeDelta = size;
        var button = rt.Add<UIButtonPro>();
        var picture = UIFactory.Panel("Image", rt, DialogArt.Load(art, DialogArt.ButtonBorder), size);
        picture.rectTransform.Stretch();
        picture.raycastTarget = false;
        button.graphicImage = picture;
        button.TweenGraphicImage.Add(picture);
        UIFactory.Label("Label", rt, label, size.Y * 0.4f, TextAlignment.MiddleCenter, Color.White).rectTransform.Stretch();
        return button;
    }

    private static Image PanelOf(RectTransform parent, Vector2 size, string name, string art, Vector4 border)
    {
        var panel = UIFactory.Panel(name, parent, DialogArt.Load(art, border), size);
        panel.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        return panel;
    }
}
