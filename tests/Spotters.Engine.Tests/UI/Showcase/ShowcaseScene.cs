/*
 * Builds a complete sample screen in one pass and returns an object with handles to the parts that
 * tests or a window want to drive. Build creates the textures and sprites first, then the canvas
 * and its widgets, wiring callbacks that write back into the scene object. Looping tweens, the
 * particle emitter and the model camera are set going here but need frames to advance. Since the
 * factory calls name no world, one has to be in place before Build is called.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Showcase;

/// <summary>
/// The toolkit showcase: a background, a 9-sliced panel with buttons, images, rich text with an inline sprite, a
/// clipped recycling list, a tween sequence, particles, a ring material, toggles in a group, a text field, a drop-down, a model filmed into a texture and a dialog canvas above it all. Built
/// headless in tests and drawn in a window by the benchmarks program.
/// </summary>
public sealed class ShowcaseScene
{
    /// <summary>
    /// Keeps Build as the one way to get an instance. The properties marked null! are filled in
    /// there, and a caller receives the object only after that.
    /// </summary>
    private ShowcaseScene()
    {
    }

    public Canvas Canvas { get; private set; } = null!;

    public RecyclingListView List { get; private set; } = null!;

    public ParticleEmitter Sparks { get; private set; } = null!;

    public Sequence Badge { get; private set; } = null!;

    public Image Ring { get; private set; } = null!;

    /// <summary>
    /// Counts the clicks on the three panel buttons together; it doesn't tell which one was
    /// clicked.
    /// </summary>
    public int Clicks { get; private set; }

    public ToggleGroup Group { get; private set; } = null!;

    public InputField Input { get; private set; } = null!;

    public Text Submitted { get; private set; } = null!;

    public Dropdown Dropdown { get; private set; } = null!;

    public RenderTexture ModelTexture { get; private set; } = null!;

    public Camera ModelCamera { get; private set; } = null!;

    /// <summary>
    /// In the order Easy, Normal, Hard, Sound. The first three belong to Group.
    /// </summary>
    public List<Toggle> Toggles { get; } = [];

    public static ShowcaseScene Build(IGraphicsDevice device, Font font)
    {
        var s = new ShowcaseScene();
        // Sets a static default that outlives this scene. It comes before the first label, because
        // the labels below are made without naming a font.
        Font.Default = font;
        var box = Tex(device, 48, ShowcaseArt.RoundedBox(48, 14, new Color(0.96f, 0.93f, 0.86f), new Color(0.45f, 0.3f, 0.2f)), "panel");
        var buttonTex = Tex(device, 48, ShowcaseArt.RoundedBox(48, 16, new Color(0.25f, 0.62f, 0.95f), new Color(0.1f, 0.3f, 0.6f)), "button");
        var star = new Sprite(Tex(device, 64, ShowcaseArt.Star(64, new Color(1f, 0.8f, 0.15f)), "star"), name: "star");
        var disc = new Sprite(Tex(device, 32, ShowcaseArt.Disc(32), "disc"), name: "disc");
        // The border has to match the drawn corner: radius 14 + 2 = 16 here, and 16 + 2 = 18 for
        // the button. A smaller border would let the stretched middle cut into the rounding.
        var panelSprite = new Sprite(box, border: new Vector4(16), name: "panel");
        var buttonSprite = new Sprite(buttonTex, border: new Vector4(18), name: "button");
        var gradient = device.CreateTexture(64, 64, ShowcaseArt.Gradient(64, 64, new Color(0.36f, 0.68f, 0.86f), new Color(0.12f, 0.22f, 0.42f)), "sky")!;

        s.Canvas = UIFactory.Canvas("ShowcaseCanvas");
        var root = s.Canvas.rectTransform;
        var sky = UIFactory.RawImage("Background", root, gradient);
        sky.rectTransform.Stretch();

        var title = UIFactory.Label("Title", root, "Toolkit showcase", 72, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1200, 100));

        // Left: a panel with 9-sliced buttons in a vertical group.
        var panel = UIFactory.Panel("Panel", root, panelSprite, new Vector2(560, 760));
        panel.rectTransform.anchoredPosition = new Vector2(-560, -60);
        // The buttons get an element of their own, stretched over the panel. The heading and the
        // rich text are children of the panel itself, so the layout group doesn't arrange them.
        var column = UIFactory.Element("Buttons", panel.rectTransform).Stretch();
        var group = column.Add<VerticalLayoutGroup>();
        group.padding = new Padding(40, 40, 150, 40);
        group.spacing = 24;
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        var heading = UIFactory.Label("PanelTitle", panel.rectTransform, "Rich <sprite=0> text", 52, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        // The number in the sprite tag is an index into this table, so the star, as its single
        // entry, is sprite 0.
        heading.spriteTable = new TextSpriteTable(star);
        heading.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 90));
        string[] labels = ["Play", "Shop", "Settings"];
        foreach (var label in labels)
        {
            var b = UIFactory.Panel("Button" + label, column, buttonSprite, new Vector2(480, 100));
            var text = UIFactory.Label("Label", b.rectTransform, label, 48, TextAlignment.MiddleCenter);
            text.rectTransform.Stretch();
            // The counter sits on the button's own object, where the click handler is looked for.
            // The lambda captures s, so the three buttons raise the same Clicks.
            b.gameObject.AddComponent<ClickCounter>().Clicked = () => s.Clicks++;
        }

        var rich = UIFactory.Label("RichText", panel.rectTransform,
            "Find <sprite=0> all <color=#E60000FF>seven</color> differences <size=60%>before time</size> <voffset=0.3em>runs</voffset> out!",
            34, TextAlignment.UpperLeft, new Color(0.3f, 0.2f, 0.15f));
        rich.spriteTable = new TextSpriteTable(star);
        rich.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(480, 150));

        // Middle: images, a ring material and a pulsing badge driven by a sequence.
        for (var i = 0; i < 3; i++)
        {
            var st = UIFactory.Image("Star" + i, root, star);
            // The three stars lie at x = -60, 50 and 160 and are turned by -15, 0 and 15 degrees,
            // forming a small fan.
            st.rectTransform.anchoredPosition = new Vector2(-60 + (i * 110), 380);
            st.rectTransform.localEulerZ = -15 + (i * 15);
        }

        // No sprite is given: the shape comes from the EllipseRing material, with its thickness
        // and tint set as shader properties.
        s.Ring = UIFactory.Image("Ring", root, null, new Color(1, 1, 1));
        s.Ring.rectTransform.sizeDelta = new Vector2(220, 150);
        s.Ring.rectTransform.anchoredPosition = new Vector2(-70, 230);
        s.Ring.material = new Material(ShaderKind.EllipseRing, "ring");
        s.Ring.material.SetFloat("_Thickness", 0.15f);
        s.Ring.material.SetColor("_TintColor", new Color(1f, 0.3f, 0.2f));

        var badge = UIFactory.Panel("Badge", root, panelSprite, new Vector2(200, 80), new Color(1f, 0.6f, 0.25f));
        badge.rectTransform.anchoredPosition = new Vector2(50, 90);
        UIFactory.Label("BadgeText", badge.rectTransform, "+35", 44).rectTransform.Stretch();
        // Each Join plays alongside the Append before it, so the badge grows and tilts together,
        // then shrinks and straightens together. One round lasts 0.4 + 0.4 + 0.2 = 1 s, and it
        // ends in the starting pose, so the repeat doesn't jump.
        s.Badge = Tweens.Sequence()
            .Append(badge.rectTransform.TweenScale(1.2f, 0.4f).SetEase(Ease.OutBack))
            .Join(badge.rectTransform.TweenRotateZ(8, 0.4f))
            .Append(badge.rectTransform.TweenScale(1f, 0.4f).SetEase(Ease.InOutSine))
            .Join(badge.rectTransform.TweenRotateZ(0, 0.4f))
            .AppendInterval(0.2f)
            .SetLoops(-1);

        // Toggles: three in a group (one always on) and a free one.
        var tick = new Sprite(Tex(device, 48, ShowcaseArt.Check(48, new Color(0.1f, 0.55f, 0.2f)), "check"), name: "check");
        var toggleRow = UIFactory.Element("Toggles", root);
        toggleRow.anchoredPosition = new Vector2(50, -20);
        s.Group = toggleRow.Add<ToggleGroup>();
        string[] toggleNames = ["Easy", "Normal", "Hard", "Sound"];
        for (var i = 0; i < toggleNames.Length; i++)
        {
            // The four toggles lie at x = -225, -75, 75 and 225, centred on the row.
            var t = Toggle(toggleRow, "Tog" + toggleNames[i], panelSprite, tick, new Vector2(-225 + (i * 150), 0));
            UIFactory.Label("Label", t.rectTransform, toggleNames[i], 26, TextAlignment.MiddleCenter, Color.White)
                .rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(140, 36));
            // The fourth toggle, Sound, stays out of the group, so it can be switched without
            // affecting the difficulty choice.
            if (i < 3)
                t.group = s.Group;
            s.Toggles.Add(t);
        }

        // Done after the loop, when the three group members have been assigned. Index 1 is Normal
        // and index 3 is Sound; both can be on because Sound is not in the group.
        s.Toggles[1].isOn = true;
        s.Toggles[3].isOn = true;

        // A text field: Enter shows what was typed below it.
        s.Input = UIFactory.InputField("Input", root, new Vector2(520, 80), panelSprite, "Type and press Enter", 34);
        s.Input.rectTransform.anchoredPosition = new Vector2(30, -150);
        s.Input.characterLimit = 24;
        var submitted = UIFactory.Label("Submitted", root, "Submitted: -", 30, TextAlignment.MiddleCenter, Color.White);
        submitted.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30, -212), new Vector2(560, 44));
        // The handler writes to the same label that is published as Submitted, so a test can read
        // the outcome there.
        s.Input.onSubmit += text => submitted.text = "Submitted: " + text;
        s.Submitted = submitted;

        // A drop-down of six entries; its list shows four and scrolls.
        s.Dropdown = UIFactory.Dropdown("Drop", root, new Vector2(420, 70), panelSprite, 32);
        s.Dropdown.rectTransform.anchoredPosition = new Vector2(30, -280);
        s.Dropdown.itemHeight = 52;
        // Four rows of 52 give 208, while the six options need 312, so the open list has to
        // scroll. Change this together with itemHeight to keep whole rows visible.
        s.Dropdown.listMaxHeight = 4 * 52;
        s.Dropdown.AddOptions(["all", "LoadFailed", "applovin", "admob", "unity", "vungle"]);

        // A medal filmed by its own camera into a texture that a raw image shows, turning.
        s.ModelTexture = new RenderTexture(256, 256, 24) { antiAliasing = 2, name = "MedalTexture" };
        // Camera and medal hang under one rig outside the canvas, so moving the rig keeps the view
        // of the medal unchanged.
        var rig = new GameObject("MedalRig").transform;
        s.ModelCamera = new GameObject("MedalCamera").AddComponent<Camera>();
        s.ModelCamera.transform.SetParent(rig, false);
        // The camera stands back along negative z, while the medal stays at the rig's origin.
        s.ModelCamera.transform.localPosition = new Vector3(0, 0.15f, -4.6f);
        s.ModelCamera.fieldOfView = 35;
        s.ModelCamera.targetTexture = s.ModelTexture;
        var medal = new GameObject("Medal").transform;
        medal.SetParent(rig, false);
        // A quarter turn about X swings a mesh's Y axis onto Z, the axis along which the camera
        // stands, so the disc and the rings show their faces.
        var faceOn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var gold = new Color(1f, 0.78f, 0.2f);
        ModelRenderer.Create("Disc", medal, Mesh.Cylinder(0.8f, 0.2f), new Color(0.2f, 0.45f, 0.9f)).transform.localRotation = faceOn;
        ModelRenderer.Create("Rim", medal, Mesh.Torus(0.85f, 0.16f), gold).transform.localRotation = faceOn;
        var loop = ModelRenderer.Create("Loop", medal, Mesh.Torus(0.22f, 0.07f), gold).transform;
        loop.localRotation = faceOn;
        loop.localPosition = new Vector3(0, 1.2f, 0);
        // Shared by the getter and the setter of the tween below, which keeps its current value
        // here.
        var angle = 0f;
        Tweens.To(() => angle, a =>
        {
            angle = a;
            // In this product the right-hand rotation is applied first: the medal is tilted by
            // 0.35 radians, about 20 degrees, and then turned about Y, so the tilt goes round with
            // it.
            medal.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        }, MathF.Tau, 4f).SetEase(Ease.Linear).SetLoops(-1);
        var view = UIFactory.RawImage("ModelView", root, s.ModelTexture);
        view.rectTransform.sizeDelta = new Vector2(190, 190);
        view.rectTransform.anchoredPosition = new Vector2(170, 230);

        // Right: a clipped recycling list of 50 rows.
        var list = UIFactory.ScrollView<RecyclingListView>("List", root, new Vector2(520, 700));
        list.rectTransform.anchoredPosition = new Vector2(600, -40);
        var frame = list.gameObject.AddComponent<Image>();
        frame.sprite = panelSprite;
        frame.type = ImageType.Sliced;
        // Insets the clipped area by 16 on each side, the border width of the panel sprite, so
        // that rows don't run over the frame. The width left is 520 - 32 = 488, enough for rows of
        // 480.
        list.viewport!.offsetMin = new Vector2(16, 16);
        list.viewport.offsetMax = new Vector2(-16, -16);
        list.viewport.SetAsLastSibling();
        var row = UIFactory.Panel("Row", list.rectTransform, buttonSprite, new Vector2(480, 90), new Color(0.9f, 0.95f, 1f));
        UIFactory.Label("RowText", row.rectTransform, "", 36, TextAlignment.MiddleLeft, new Color(0.1f, 0.2f, 0.35f))
            .rectTransform.Stretch().offsetMin = new Vector2(24, 0);
        // The row serves as a pattern to copy, so it is switched off to keep it from appearing as
        // a row itself.
        row.gameObject.SetActive(false);
        list.rowTemplate = row.rectTransform;
        // Must agree with the height of the template above. With the spacing, rows follow each
        // other every 90 + 12 = 102 units.
        list.rowHeight = 90;
        list.spacing = 12;
        // Row objects are reused for other indices while scrolling, so whatever depends on the
        // index must be set again here. The template's label has no sprite table, which is why the
        // callback supplies one for the three star tags.
        list.renderItem = (go, index) =>
        {
            go.GetComponentInChildren<Text>()!.text = $"Level {index + 1}  <sprite=0><sprite=0><sprite=0>";
            go.GetComponentInChildren<Text>()!.spriteTable = new TextSpriteTable(star);
        };
        // Template, row height, spacing and callback are in place by now, so the list has what it
        // needs to build rows once the count is known.
        list.itemCount = 50;
        s.List = list;
        list.ScrollToIndex(3);
        // Shifts the content by a further half row, 90 / 2, so that the list stands between two
        // rows and the clipping at its edge can be seen.
        list.content!.anchoredPosition += new Vector2(0, 45);

        // A dialog canvas over everything, and particles above it.
        var dialog = UIFactory.SortedCanvas("DialogCanvas", root, SortingLayer.Dialog, 10);
        var toast = UIFactory.Panel("Toast", dialog.rectTransform, panelSprite, new Vector2(520, 110), new Color(0.2f, 0.2f, 0.25f));
        toast.rectTransform.anchoredPosition = new Vector2(-560, -470);
        // The group's alpha applies to the toast as a whole, background and text alike.
        toast.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        UIFactory.Label("ToastText", toast.rectTransform, "Dialog layer, sorted on top", 34).rectTransform.Stretch();

        var sparks = UIFactory.Element("Sparks", dialog.rectTransform).Add<ParticleEmitter>();
        sparks.rectTransform.anchoredPosition = new Vector2(50, 150);
        sparks.sprite = disc;
        // Higher than the 10 of the dialog canvas, which puts the particles above the toast.
        sparks.sortingOrder = 20;
        sparks.burstCount = 40;
        sparks.ratePerSecond = 30;
        sparks.startSize = 36;
        sparks.startColor = new Color(1f, 0.95f, 0.5f);
        // The end colour has alpha 0, so a particle fades out over its life instead of vanishing
        // abruptly.
        sparks.endColor = new Color(1f, 0.4f, 0.1f, 0f);
        // Comes after the settings, so the first burst of 40 already uses them.
        sparks.Play();
        s.Sparks = sparks;
        return s;
    }

    /// <summary>
    /// Builds a box with a tick inside it and puts the Toggle on the box. The caller adds the
    /// label, the group and the initial state.
    /// </summary>
    private static Toggle Toggle(Transform parent, string name, Sprite box, Sprite tick, Vector2 position)
    {
        var bg = UIFactory.Panel(name, parent, box, new Vector2(72, 72));
        bg.rectTransform.anchoredPosition = position;
        var check = UIFactory.Image("Checkmark", bg.rectTransform, tick);
        check.rectTransform.sizeDelta = new Vector2(60, 60);
        // The tick lies over the middle of the box. Without this it would be hit by the pointer in
        // place of the box, which carries the Toggle.
        check.raycastTarget = false;
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // The toggle shows or hides this graphic with its state, while targetGraphic is the box
        // that stays visible.
        toggle.graphic = check;
        return toggle;
    }

    /// <summary>
    /// Uploads a square texture; rgba must hold size * size * 4 bytes. A null from the device
    /// becomes an exception that names the texture, so a failure shows here and not later in a
    /// sprite.
    /// </summary>
    private static ITexture Tex(IGraphicsDevice device, int size, byte[] rgba, string name) =>
        device.CreateTexture(size, size, rgba, name) ?? throw new InvalidOperationException($"no texture '{name}'");

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public Action? Clicked { get; set; }

        /// <summary>
        /// Without a callback set, a click is ignored.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
    }
}
