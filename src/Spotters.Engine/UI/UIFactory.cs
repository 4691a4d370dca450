using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;

namespace Spotters.Engine.UI;

/// <summary>Short forms for building screens in code.</summary>
public static class UIFactory
{
    /// <summary>A new element (an object with a rect transform) under <paramref name="parent"/>.</summary>
    public static RectTransform Element(string name, Transform? parent = null) =>
        (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;

    /// <summary>A root canvas (1920x1080 design units) with its hit tester, on a sorting layer.</summary>
    public static Canvas Canvas(string name, SortingLayer layer = SortingLayer.Screen, int order = 0, Transform? parent = null)
    {
        var rt = Element(name, parent);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingLayer = layer;
        canvas.sortingOrder = order;
        rt.gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A nested canvas with override sorting, stretched over its parent.</summary>
    public static Canvas SortedCanvas(string name, Transform parent, SortingLayer layer, int order)
    {
        var rt = Element(name, parent).Stretch();
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayer = layer;
        canvas.sortingOrder = order;
        rt.gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static Image Image(string name, Transform parent, Sprite? sprite = null, Color? color = null)
    {
        var image = Element(name, parent).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color ?? Color.White;
        if (sprite is not null)
            image.SetNativeSize();
        return image;
    }

    /// <summary>A 9-sliced panel of the given size.</summary>
    public static Image Panel(string name, Transform parent, Sprite? sprite, Vector2 size, Color? color = null)
    {
        var image = Image(name, parent, sprite, color);
        image.type = ImageType.Sliced;
        image.rectTransform.sizeDelta = size;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, float fontSize = 36f,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null, Font? font = null)
    {
        var label = Element(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Color.White;
        label.raycastTarget = false;
        if (font is not null)
            label.font = font;
        return label;
    }

    public static RawImage RawImage(string name, Transform parent, ITexture? texture)
    {
        var raw = Element(name, parent).gameObject.AddComponent<RawImage>();
        raw.texture = texture;
        raw.SetNativeSize();
        return raw;
    }

    /// <summary>
    /// A single-line text field: a background (9-sliced when a sprite is given, a plain box otherwise) holding a
    /// clipped "TextArea" with the "Placeholder" and "Text" labels and the "Caret".
    /// </summary>
    public static InputField InputField(string name, Transform parent, Vector2 size, Sprite? background = null,
        string placeholder = "", float fontSize = 36f, Color? textColor = null)
    {
        var ink = textColor ?? new Color(0.15f, 0.15f, 0.2f);
        var box = Panel(name, parent, background, size);
        var area = Element("TextArea", box.rectTransform).Stretch();
        area.offsetMin = new Vector2(16, 4);
        area.offsetMax = new Vector2(-16, -4);
        area.gameObject.AddComponent<RectClip>();
        var hint = Label("Placeholder", area, placeholder, fontSize, TextAlignment.MiddleLeft, ink with { A = 0.45f });
        hint.wrap = false;
        hint.rectTransform.Stretch();
        var label = Label("Text", area, string.Empty, fontSize, TextAlignment.MiddleLeft, ink);
        label.rectTransform.Stretch();
        var caret = Image("Caret", area, null, ink);
        caret.raycastTarget = false;
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = hint;
        field.caret = caret;
        return field;
    }

    /// <summary>A drop-down: a background (9-sliced when a sprite is given, which the open list uses too) with its
    /// "Label" caption and an "Arrow".</summary>
    public static Dropdown Dropdown(string name, Transform parent, Vector2 size, Sprite? background = null, float fontSize = 32f, Color? textColor = null)
    {
        var ink = textColor ?? new Color(0.15f, 0.15f, 0.2f);
        var box = Panel(name, parent, background, size);
        var caption = Label("Label", box.rectTransform, string.Empty, fontSize, TextAlignment.MiddleLeft, ink);
        caption.wrap = false;
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(20, 0);
        caption.rectTransform.offsetMax = new Vector2(-60, 0);
        Label("Arrow", box.rectTransform, "\u25BC", fontSize * 0.7f, TextAlignment.MiddleCenter, ink)
            .rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(40, size.Y));
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.listSprite = background;
        dropdown.itemFontSize = fontSize * 0.9f;
        dropdown.itemTextColor = ink;
        return dropdown;
    }

    /// <summary>A clipped scroll view: the returned view holds a "Viewport" with a "Content" child anchored at its top.</summary>
    public static T ScrollView<T>(string name, Transform parent, Vector2 size)
        where T : ScrollRect, new()
    {
        var rt = Element(name, parent);
        rt.sizeDelta = size;
        var viewport = Element("Viewport", rt).Stretch();
        viewport.gameObject.AddComponent<RectClip>();

        // An invisible hit area so drags between rows still reach the view.
        viewport.gameObject.AddComponent<Image>().color = Color.Clear;
        var content = Element("Content", viewport);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, size.Y);
        var view = rt.gameObject.AddComponent<T>();
        view.viewport = viewport;
        view.content = content;
        return view;
    }

    public static T Add<T>(this RectTransform rt)
        where T : Component, new() => rt.gameObject.AddComponent<T>();
}
