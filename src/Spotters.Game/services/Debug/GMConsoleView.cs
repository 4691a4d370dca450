using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI;

namespace Spotters.Game.Services.Debug;

/// <summary>
/// Builds the GM layer over every screen: the "GMButton" in the top-left corner and the "GMEnter" object holding the
/// debug window, whose full-window console carries the "GMDialog" command box (input, run button, result lines).
/// Both start hidden; start-up shows them when the debug switch is on.
/// </summary>
public static class GMConsoleView
{
    public const int SortingOrder = 1000;
    public const int InputCharacterLimit = 120;

    private static readonly Color s_panel = new(0.05f, 0.06f, 0.09f, 0.86f);
    private static readonly Color s_box = new(0.16f, 0.18f, 0.24f, 0.95f);
    private static readonly Color s_accent = new(0.22f, 0.5f, 0.85f);
    private static readonly Color s_text = new(0.92f, 0.94f, 0.97f);

    public static Canvas Build(Transform? parent = null)
    {
        var canvas = UIFactory.Canvas("GMCanvas", SortingLayer.CutScene, SortingOrder, parent);
        var root = canvas.rectTransform;

        var enter = UIFactory.Element("GMEnter", root).Stretch();
        var window = UIFactory.Element("DebugWindow", enter).Stretch();
        var debugger = window.Add<DebugWindow>();

        var small = Button("Small", window, "Log 0  Warn 0  Error 0", s_box, 26);
        small.rectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(440, 56));
        small.RemoveAllAddListener(() => debugger.SetFullWindow(true));

        var full = UIFactory.Image("Full", window, null, s_panel);
        full.rectTransform.Stretch();
        var console = UIFactory.Label("Console", full.rectTransform, string.Empty, 22, TextAlignment.LowerLeft, s_text);
        console.richText = false;
        console.rectTransform.Stretch();
        console.rectTransform.offsetMin = new Vector2(30, 30);
        console.rectTransform.offsetMax = new Vector2(-980, -110);
        console.rectTransform.gameObject.AddComponent<RectClip>();
        var close = Button("Close", full.rectTransform, "Close", s_accent, 30);
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(180, 70));
        close.RemoveAllAddListener(() => debugger.SetFullWindow(false));

        debugger.SmallWindow = small.gameObject;
        debugger.FullWindow = full.gameObject;
        debugger.ConsoleText = console;
        debugger.CountText = small.GetComponentInChildren<Text>();

        var dialog = BuildCommandBox(full.rectTransform);

        var gmButton = Button("GMButton", root, "GM", s_accent, 34);
        gmButton.rectTransform.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(120, 70));
        var gm = gmButton.gameObject.AddComponent<GMButton>();
        gm.GmDialog = dialog.gameObject;
        gm.debugger = debugger;

        enter.gameObject.SetActive(false);
        gmButton.gameObject.SetActive(false);
        return canvas;
    }

    private static GMCommandInputDialog BuildCommandBox(RectTransform full)
    {
        var box = UIFactory.Image("GMDialog", full, null, s_box);
        box.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, -40), new Vector2(900, 860));
        var title = UIFactory.Label("Title", box.rectTransform, "GM commands", 34, TextAlignment.MiddleLeft, s_text);
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(24, -14), new Vector2(600, 50));

        var input = UIFactory.InputField("InputCommand", box.rectTransform, new Vector2(680, 72), placeholder: "help", fontSize: 32);
        input.rectTransform.Place(new Vector2(0, 1), new Vector2(24, -76), new Vector2(680, 72));
        input.characterLimit = InputCharacterLimit;
        var run = Button("BtnRun", box.rectTransform, "Run", s_accent, 32);
        run.rectTransform.Place(new Vector2(1, 1), new Vector2(-24, -76), new Vector2(150, 72));

        var list = UIFactory.ScrollView<ScrollRect>("Results", box.rectTransform, new Vector2(852, 680));
        list.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(852, 680));
        list.horizontal = false;
        var content = list.content!;
        var rows = content.Add<VerticalLayoutGroup>();
        rows.spacing = 10;
        rows.childControlWidth = true;
        rows.childForceExpandWidth = true;
        content.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        var dialog = box.gameObject.AddComponent<GMCommandInputDialog>();
        dialog.CommandRoot = content;
        dialog.CommandItem = BuildCommandItem(box.rectTransform);
        return dialog;
    }

    /// <summary>The hidden template of one result line: the reply and a button that runs the command again.</summary>
    private static GMCommandItem BuildCommandItem(RectTransform parent)
    {
        var row = UIFactory.Image("CommandItem", parent, null, new Color(1, 1, 1, 0.08f));
        row.rectTransform.sizeDelta = new Vector2(852, 150);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
        var result = UIFactory.Label("Result", row.rectTransform, string.Empty, 24, TextAlignment.UpperLeft, s_text);
        result.richText = false;
        result.rectTransform.Stretch();
        result.rectTransform.offsetMin = new Vector2(16, 8);
        result.rectTransform.offsetMax = new Vector2(-170, -8);
        var again = Button("BtnConfirm", row.rectTransform, "Again", s_accent, 26);
        again.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(140, 60));
        var item = row.gameObject.AddComponent<GMCommandItem>();
        item.ResultText = result;
        item.ConfirmButton = again;
        row.gameObject.SetActive(false);
        return item;
    }

    /// <summary>A button: the hit area, a coloured box under it and a label.</summary>
    private static UIButtonPro Button(string name, Transform parent, string label, Color color, float fontSize)
    {
        var rt = UIFactory.Element(name, parent);
        var button = rt.Add<UIButtonPro>();
        UIFactory.Image("Bg", rt, null, color).rectTransform.Stretch();
        UIFactory.Label("Label", rt, label, fontSize, TextAlignment.MiddleCenter, s_text).rectTransform.Stretch();
        return button;
    }
}
