/*
 * Builds the UI trees that the benchmarks and window renders draw, with textures computed in code
 * so that no image files are needed. Each scene method takes a graphics device, creates its
 * textures there and hangs its elements under a new canvas; none of them ticks or renders, which
 * is left to the caller. Box places flat coloured rectangles, while Fill and Stripes make RGBA
 * pixels. Scenes with text also replace the shared default font, which stays replaced afterwards.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Benchmarks;

/// <summary>Scenes the UI benchmarks and the window renders draw.</summary>
internal static class UiScenes
{
    /// <summary>
    /// An absolute path, so the runs that load this font need it installed at this place.
    /// </summary>
    public const string TestFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Solid boxes only (no text, no filtering), so the pixels repeat on any GL: the sort across canvases
    /// and nested clipping.</summary>
    public static void SortingAndClipping(IGraphicsDevice device)
    {
        var white = device.CreateTexture(1, 1, [255, 255, 255, 255], "white");
        // A device may return no texture; the boxes are then built with a null sprite and keep
        // only their colour.
        var sprite = white is null ? null : new Sprite(white);
        var canvas = UIFactory.Canvas("Golden");
        var root = canvas.rectTransform;
        var bg = UIFactory.Image("Bg", root, null, new Color(0.15f, 0.15f, 0.18f));
        bg.rectTransform.Stretch();

        // Red and Green have equal sizes and sit only 120 across and 60 down from each other, so
        // they overlap and the picture shows which is drawn on top.
        Box(root, "Red", new Vector2(-420, 120), new Vector2(360, 300), new Color(0.9f, 0.2f, 0.2f), sprite);
        Box(root, "Green", new Vector2(-300, 60), new Vector2(360, 300), new Color(0.2f, 0.8f, 0.3f), sprite);

        // Created before the HUD canvas, yet drawn above it: the layer wins over the hierarchy.
        var dialog = UIFactory.SortedCanvas("Dialog", root, SortingLayer.Dialog, 0);
        Box(dialog.rectTransform, "Cyan", new Vector2(-120, -60), new Vector2(300, 240), new Color(0.2f, 0.85f, 0.9f), sprite);
        // Hud has the higher order, 5 against 0, yet stays below Dialog: the order number does not
        // outweigh the layer.
        var hud = UIFactory.SortedCanvas("Hud", root, SortingLayer.HUD, 5);
        Box(hud.rectTransform, "Yellow", new Vector2(-180, 0), new Vector2(300, 240), new Color(0.95f, 0.85f, 0.2f), sprite);

        // A clip, a nested clip shifted right, and a long bar inside both: only the overlap shows.
        var clip = Box(root, "Clip", new Vector2(360, 0), new Vector2(480, 360), new Color(0.3f, 0.3f, 0.5f), sprite);
        clip.gameObject.AddComponent<RectClip>();
        // With centred anchors and pivots, Clip spans -240 to 240 across and Inner spans 0 to 480
        // in the same space, so they share 0 to 240. Bar reaches from -270 to 630 and is 120 high,
        // which leaves a visible piece of 240 by 120.
        var inner = UIFactory.Element("Inner", clip.rectTransform);
        inner.sizeDelta = new Vector2(480, 240);
        inner.anchoredPosition = new Vector2(240, 0);
        inner.gameObject.AddComponent<RectClip>();
        Box(inner, "Bar", new Vector2(-60, 0), new Vector2(900, 120), new Color(1f, 1f, 1f), sprite);
        var group = Box(root, "Faded", new Vector2(360, -330), new Vector2(600, 120), new Color(1f, 0.5f, 0f), sprite);
        // The alpha sits on the group rather than in the box's colour, so the picture depends on
        // group fading being applied.
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
    }

    /// <summary>The effect materials on real pixels: a colour swatch beside its grey copy, a cover whose circle opening
    /// is set under the cut scene's spelling ("_Slider"), an icon with and without the prop outline, and text with and
    /// without an outline.</summary>
    public static void Materials(IGraphicsDevice device, Font font)
    {
        // Set before any label is made, since the labels below are created without naming a font.
        Font.Default = font;
        var swatch = new Sprite(device.CreateTexture(64, 64, Stripes(64, 64), "swatch")!);
        var canvas = UIFactory.Canvas("Materials");
        var root = canvas.rectTransform;
        UIFactory.Image("Bg", root, null, new Color(0.55f, 0.75f, 0.9f)).rectTransform.Stretch();

        UIFactory.Panel("Colour", root, swatch, new Vector2(300, 300)).rectTransform.anchoredPosition = new Vector2(-600, 200);
        // Shares its sprite with the Colour panel, so any difference between the two comes from
        // the material alone.
        var grey = UIFactory.Panel("Grey", root, swatch, new Vector2(300, 300));
        grey.rectTransform.anchoredPosition = new Vector2(-250, 200);
        var greyMaterial = new Material(ShaderKind.Grey, "Grey");
        greyMaterial.SetFloat("_Amount", 1f);
        grey.SetSharedMaterial(greyMaterial);

        var cover = UIFactory.Image("Reveal", root, null, new Color(0.1f, 0.1f, 0.12f));
        cover.rectTransform.sizeDelta = new Vector2(400, 300);
        cover.rectTransform.anchoredPosition = new Vector2(450, 200);
        var reveal = new Material(ShaderKind.CircleReveal, "Reveal");
        reveal.SetFloat("_Slider", 0.2f);
        cover.SetSharedMaterial(reveal);

        // A prop icon with the prop outline's authored strengths, and the same icon plain.
        var star = new Sprite(device.CreateTexture(128, 128, Spotters.Showcase.ShowcaseArt.Star(128, new Color(0.9f, 0.3f, 0.6f)), "star")!);
        UIFactory.Panel("Icon", root, star, new Vector2(200, 200)).rectTransform.anchoredPosition = new Vector2(-120, -250);
        var outlinedIcon = UIFactory.Panel("OutlinedIcon", root, star, new Vector2(200, 200));
        outlinedIcon.rectTransform.anchoredPosition = new Vector2(120, -250);
        var propOutline = new Material(ShaderKind.Outline, "PropOutline");
        propOutline.SetFloat("_DistanceTopToRimler", 0.12f);
        propOutline.SetFloat("_DistanceDownToRimler", 0.18f);
        propOutline.SetColor("_LineTopColor", Color.White);
        propOutline.SetColor("_LineDownColor", new Color(1f, 0.78f, 0.24f));
        outlinedIcon.SetSharedMaterial(propOutline);

        // The two labels have the same text, size and colour and mirror each other at x -650 and
        // 650; only the second gets the outline material.
        var plain = UIFactory.Label("Plain", root, "Rank 1", 130, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.2f));
        plain.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-650, -250), new Vector2(700, 200));
        var outlined = UIFactory.Label("Outlined", root, "Rank 1", 130, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.2f));
        outlined.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(650, -250), new Vector2(700, 200));
        var outline = new Material(ShaderKind.TextOutline, "LeaderBoardTopOneRank");
        outline.SetFloat("_OutlineWidth", 0.25f);
        outline.SetColor("_OutlineColor", new Color(0.55f, 0.05f, 0.05f));
        outlined.SetSharedMaterial(outline);
    }

    /// <summary>A play-screen-sized tree: two 1000x800 pictures, 20 patches, 30 panels, 100 labels, 200 sprites.</summary>
    public static Canvas PlayScreen(IGraphicsDevice device, Font font)
    {
        Font.Default = font;
        var picture = device.CreateTexture(1000, 800, Fill(1000, 800, 90, 140, 200), "picture")!;
        var patch = device.CreateTexture(100, 100, Fill(100, 100, 200, 80, 60), "patch")!;
        var panelTex = device.CreateTexture(48, 48, Fill(48, 48, 240, 230, 210), "panel")!;
        var spriteTex = device.CreateTexture(64, 64, Fill(64, 64, 255, 200, 40), "sprite")!;
        // The border is 16 on all four sides of a 48-pixel texture, leaving a 16-pixel middle to
        // stretch when the panel is drawn at 220 by 90.
        var panel = new Sprite(panelTex, border: new Vector4(16));
        var sprite = new Sprite(spriteTex);

        var canvas = UIFactory.Canvas("PlayScreen");
        var root = canvas.rectTransform;
        for (var p = 0; p < 2; p++)
        {
            var pic = UIFactory.RawImage("Picture" + p, root, picture);
            // Scaling by 0.9 makes each picture 900 by 720. Centred at -470 and 470, they span
            // -920 to -20 and 20 to 920, so a gap of 40 remains between them.
            pic.rectTransform.localScale = new Vector3(0.9f);
            pic.rectTransform.anchoredPosition = new Vector2(p == 0 ? -470 : 470, -40);
            pic.gameObject.AddComponent<RectClip>();
            for (var i = 0; i < 10; i++)
            {
                // Patches are children of the picture, so they take on its scale and its clip.
                // They run diagonally from (-400, -300) to (365, 240), inside the 1000 by 800
                // area.
                var pt = UIFactory.RawImage("Patch", pic.rectTransform, patch);
                pt.rectTransform.anchoredPosition = new Vector2(-400 + (i * 85), -300 + (i * 60));
            }
        }

        for (var i = 0; i < 30; i++)
        {
            var img = UIFactory.Panel("Panel" + i, root, panel, new Vector2(220, 90));
            // Ten columns 200 apart in three rows 30 apart. Panels are 220 by 90, so neighbours
            // overlap both ways and pixels are blended more than once.
            img.rectTransform.anchoredPosition = new Vector2(-900 + (i % 10 * 200), 460 - (i / 10 * 30));
        }

        for (var i = 0; i < 100; i++)
        {
            // The number makes each text different, from "Score 0" to "Score 3663", so one
            // laid-out string cannot serve all the labels.
            var label = UIFactory.Label("Label" + i, root, $"Score {i * 37}", 28);
            label.rectTransform.sizeDelta = new Vector2(180, 40);
            label.rectTransform.anchoredPosition = new Vector2(-900 + (i % 10 * 200), 400 - (i / 10 * 40));
        }

        for (var i = 0; i < 200; i++)
        {
            var img = UIFactory.Image("Sprite" + i, root, sprite);
            img.rectTransform.sizeDelta = new Vector2(40, 40);
            // Forty columns and five rows: sprite 0 is at (-940, -480) and sprite 199 at (932,
            // -304).
            img.rectTransform.anchoredPosition = new Vector2(-940 + (i % 40 * 48), -480 + (i / 40 * 44));
            // Evaluated left to right as (i * 7) % 360, so sprite 52 gets 364 % 360 = 4 degrees.
            // No two of the 200 sprites share an angle.
            img.rectTransform.localEulerZ = i * 7 % 360;
        }

        return canvas;
    }

    /// <summary>
    /// Later calls under the same parent add later siblings, so the order of calls sets which box
    /// covers which.
    /// </summary>
    private static Image Box(RectTransform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite)
    {
        var image = UIFactory.Image(name, parent, sprite, color);
        image.rectTransform.sizeDelta = size;
        image.rectTransform.anchoredPosition = position;
        return image;
    }

    /// <summary>
    /// Returns rows of four-byte RGBA pixels, fully opaque. Only red varies, by an amount from 0 to
    /// 31, so the texture is not one flat colour.
    /// </summary>
    private static byte[] Fill(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            // XOR of column and row, cut to five bits: column 5, row 3 gives 5 ^ 3 = 6.
            var shade = (byte)(((i % w) ^ (i / w)) & 31);
            // Clamped before the cast, because 240 + 31 = 271 would otherwise wrap to 15.
            px[i * 4] = (byte)Math.Min(255, r + shade);
            px[(i * 4) + 1] = g;
            px[(i * 4) + 2] = b;
            px[(i * 4) + 3] = 255;
        }

        return px;
    }

    /// <summary>Vertical stripes of red, green and blue.</summary>
    private static byte[] Stripes(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            // Turns the column into channel 0, 1 or 2. At width 64, columns 0 to 21 give 0, 22 to
            // 42 give 1 and 43 to 63 give 2; the other two colour bytes keep the new array's zero.
            var band = i % w * 3 / w;
            px[(i * 4) + band] = 230;
            px[(i * 4) + 3] = 255;
        }

        return px;
    }
}
