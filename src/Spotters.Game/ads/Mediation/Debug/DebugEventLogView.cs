/*
 * Builds two tester overlays in code: a viewer for the ad-event log and a table of network
 * versions. DebugEventLogController holds one viewer per world and switches the log on before
 * building it. The viewer pulls its text from DebugEventLogManager: Start subscribes to updates,
 * the handler only sets a flag, and Update turns that flag into a Reload using the chosen format,
 * stage and network. MediationDebuggerView works apart from the log: its static Show lays out a
 * hidden template row, and Start clones that row for the networks it was given.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>Opens and closes the ad-event log's viewer; opening it switches the log on for good on this device.</summary>
public static class DebugEventLogController
{
    /// <summary>The open viewer of the current world, or null.</summary>
    public static DebugEventLogView? debugView
    {
        // The Alive test makes a viewer destroyed by other means read as null, so ShowDebugView
        // can build a new one instead of returning early.
        get => World.HasCurrent && PerWorld<Holder>.Get(static () => new Holder()).View is { } view && view.Alive() ? view : null;
        // Unlike the getter this makes no check for a world, so callers must have one.
        private set => PerWorld<Holder>.Get(static () => new Holder()).View = value;
    }

    public static void ShowDebugView()
    {
        if (debugView is not null)
            return;
        DebugEventLogManager.EnableDebugLog();
        var view = DebugEventLogView.Build();
        view.rectTransform.localPosition = Vector3.Zero;
        view.rectTransform.localScale = Vector3.One;
        debugView = view;
    }

    public static void DismissDebugView()
    {
        // Destroy comes before the reference is cleared, because the viewer is reached through
        // that reference.
        if (debugView is { } view)
            Objects.Destroy(view.gameObject);
        if (World.HasCurrent)
            debugView = null;
    }

    /// <summary>
    /// Text given here takes precedence over the JSON made from the mediation's model. A null is
    /// stored as empty text and also takes precedence.
    /// </summary>
    public static void ProvidePrettyPrintMonetizationAdsConfigJson(VrelMonetizationAdsFormat adsFormat, string? json) =>
        DebugEventLogManager.Instance.SetAdConfigWithPrettyPrintJson(adsFormat, json);

    /// <summary>
    /// A mutable cell kept by PerWorld, so each world has its own viewer reference, null at first.
    /// </summary>
    private sealed class Holder
    {
        public DebugEventLogView? View;
    }
}

/// <summary>
/// The viewer of the ad-event log, drawn over every screen on the right half of the window: the format, a stage and
/// a network filter, the lines (newest at the bottom) and the buttons close, log, config, format and clear.
/// </summary>
public sealed class DebugEventLogView : Behaviour
{
    public const string TemplateName = "DebugEventLogView";
    /// <summary>
    /// MediationDebuggerView uses this value plus one, 1101, in the same layer, so keep the two in
    /// step.
    /// </summary>
    public const int SortingOrder = 1100;

    private static readonly Color s_panel = new(0.04f, 0.05f, 0.08f, 0.82f);
    private static readonly Color s_box = new(0.85f, 0.88f, 0.93f);
    private static readonly Color s_button = new(0.22f, 0.5f, 0.85f);
    private static readonly Color s_text = new(0.92f, 0.94f, 0.97f);

    private Dropdown? _status;
    private Dropdown? _platform;
    private Text? _content;
    private Text? _typeLabel;
    private ScrollRect? _scroll;
    /// <summary>
    /// Set in Start and null again after OnDestroy; methods that may run outside that span fall
    /// back to the manager's Instance.
    /// </summary>
    private DebugEventLogManager? _log;
    /// <summary>
    /// Volatile because the thread that records a line writes it while Update reads it.
    /// </summary>
    private volatile bool _dirty;

    public VrelMonetizationAdsFormat Format { get; private set; } = VrelMonetizationAdsFormat.video;

    /// <summary>
    /// Holds the option's text, not its index: GetLogs compares it exactly with stage names, and it
    /// stays valid when the list grows.
    /// </summary>
    public string Status { get; private set; } = DebugEventLogManager.kAllItemKey;

    public string Platform { get; private set; } = DebugEventLogManager.kAllItemKey;

    /// <summary>The text the viewer shows.</summary>
    public string ContentText => _content?.text ?? string.Empty;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Builds the viewer at the top level of the current world, kept across scene loads.</summary>
    public static DebugEventLogView Build()
    {
        var canvas = UIFactory.Canvas(TemplateName, SortingLayer.CutScene, SortingOrder);
        var root = canvas.rectTransform;
        World.Current.DontDestroyOnLoad(root.gameObject);

        var panel = UIFactory.Image("Panel", root, null, s_panel);
        // The panel spans from 46% of the width to the right edge, inset by 20 at the right and
        // bottom and by 110 at the top.
        panel.rectTransform.anchorMin = new Vector2(0.46f, 0);
        panel.rectTransform.anchorMax = Vector2.One;
        panel.rectTransform.offsetMin = new Vector2(0, 20);
        panel.rectTransform.offsetMax = new Vector2(-20, -110);
        var p = panel.rectTransform;

        var type = UIFactory.Label("TypeLabel", p, "Type:video", 30, TextAlignment.MiddleLeft, s_text);
        type.rectTransform.Place(new Vector2(0, 1), new Vector2(20, -14), new Vector2(300, 56));
        var status = UIFactory.Dropdown("StatusDropdown", p, new Vector2(300, 56), null, 26);
        status.rectTransform.Place(new Vector2(0, 1), new Vector2(330, -14), new Vector2(300, 56));
        status.GetComponent<Image>()!.color = s_box;
        var platform = UIFactory.Dropdown("PlatformDropdown", p, new Vector2(300, 56), null, 26);
        platform.rectTransform.Place(new Vector2(0, 1), new Vector2(650, -14), new Vector2(300, 56));
        platform.GetComponent<Image>()!.color = s_box;

        // Every stage (and every network) fits in the open list at once.
        foreach (var list in new[] { status, platform })
        {
            list.itemHeight = 54;
            // Sixteen rows of 54, 864 in all: "all" plus the fifteen stages of AdLogStage. A new
            // stage needs one more row here to stay visible without scrolling.
            list.listMaxHeight = 54 * 16;
        }

        // Added before the buttons because their actions are its methods. Its widget fields are
        // filled only at the end of Build, and Start needs them to attach the filter listeners.
        var view = root.gameObject.AddComponent<DebugEventLogView>();
        string[] names = ["BtnClose", "BtnLog", "BtnConfig", "BtnType", "BtnClear"];
        string[] labels = ["Close", "Log", "Config", "Format", "Clear"];
        // Names, labels and actions are matched by index, so the three arrays must keep the same
        // order and length.
        Action[] actions = [DebugEventLogController.DismissDebugView, view.ShowWholeLog, view.ShowConfig, view.NextFormat, view.Clear];
        for (var i = 0; i < names.Length; i++)
        {
            var button = Button(names[i], p, labels[i]);
            // A step of 194 leaves a gap of 14 between buttons 180 wide: the first starts at 20,
            // the fifth at 796.
            button.rectTransform.Place(new Vector2(0, 1), new Vector2(20 + (i * 194), -84), new Vector2(180, 56));
            button.RemoveAllAddListener(actions[i]);
        }

        var scroll = UIFactory.ScrollView<ScrollRect>("Lines", p, new Vector2(0, 0));
        scroll.rectTransform.Stretch();
        scroll.rectTransform.offsetMin = new Vector2(16, 16);
        // The top inset of 160 clears the button row, which starts 84 down and is 56 high, so ends
        // at 140.
        scroll.rectTransform.offsetMax = new Vector2(-16, -160);
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        var content = scroll.content!;
        content.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var text = UIFactory.Label("Content", content, string.Empty, 22, TextAlignment.UpperLeft, s_text);
        // Recorded lines carry their stage colour as a color tag, which would show as plain text
        // without this.
        text.richText = true;
        text.rectTransform.Stretch();

        view._status = status;
        view._platform = platform;
        view._content = text;
        view._typeLabel = type;
        view._scroll = scroll;
        return view;
    }

    protected override void Start()
    {
        // The instance is kept so that OnDestroy unsubscribes from the same log, even if Instance
        // would return another one by then.
        _log = DebugEventLogManager.Instance;
        // Subscribing before the first Reload means a line recorded in between still sets the flag
        // and is picked up by Update.
        _log.LogUpdateEvents += OnLogUpdate;
        _status?.SetOnlyValueChangedListener(i => Choose(_status, i, s => Status = s));
        _platform?.SetOnlyValueChangedListener(i => Choose(_platform, i, s => Platform = s));
        Reload();
    }

    protected override void Update()
    {
        if (!_dirty)
            return;
        // Cleared before the rebuild, so a line arriving during Reload sets it again for the next
        // frame; clearing it afterwards could lose that line. Many lines in one frame cost a
        // single rebuild.
        _dirty = false;
        Reload();
    }

    protected override void OnDestroy()
    {
        // Without this the log would keep a reference to the destroyed viewer and go on calling
        // its handler.
        if (_log is not null)
            _log.LogUpdateEvents -= OnLogUpdate;
        _log = null;
    }

    // A line may be recorded on a network's thread: the content is rebuilt on the next frame.
    private void OnLogUpdate(VrelMonetizationAdsFormat format) => _dirty = true;

    private void Choose(Dropdown dropdown, int index, Action<string> set)
    {
        // An index outside the options leaves the earlier choice in place; the content is reloaded
        // either way.
        if (index >= 0 && index < dropdown.options.Count)
            set(dropdown.options[index].text);
        Reload();
    }

    /// <summary>The drop-downs from the names seen so far and the lines of the format, stage and network chosen.</summary>
    public void Reload()
    {
        var log = _log ?? DebugEventLogManager.Instance;
        Fill(_status, log.GetStatusList(), Status);
        Fill(_platform, log.GetPlatformList(), Platform);
        if (_typeLabel is not null)
            _typeLabel.text = "Type:" + Format;
        // GetLogs gives null when both filters are "all" and the format has no lines; Show then
        // empties the text.
        Show(log.GetLogs(Format, Status, Platform));
    }

    private void ShowWholeLog()
    {
        // The filters are bypassed, not changed, so the next Reload returns to the filtered lines.
        // When the format has no lines the text on screen stays.
        if ((_log ?? DebugEventLogManager.Instance).GetLogs(Format, DebugEventLogManager.kAllItemKey, DebugEventLogManager.kAllItemKey) is { } text)
            Show(text);
    }

    /// <summary>
    /// The configuration is not remembered as a mode: the next Reload, after a filter choice, a
    /// format change or a recorded step, replaces it with log lines.
    /// </summary>
    private void ShowConfig() => Show(Escape((_log ?? DebugEventLogManager.Instance).GetMonetizationAdsConfig(Format)));

    private void NextFormat()
    {
        var all = VrelMonetizationAdsFormats.All;
        // The remainder wraps from the last format to the first. A format missing from the array
        // gives index -1, and so also leads to the first.
        Format = all[(Array.IndexOf(all, Format) + 1) % all.Length];
        Reload();
    }

    private void Clear()
    {
        var log = _log ?? DebugEventLogManager.Instance;
        // Each call empties the lines of all formats; the argument only names the format in the
        // update event. OnLogUpdate ignores that name and just sets the flag, so the screen
        // empties at the next Update.
        log.ClearLogs(VrelMonetizationAdsFormat.video);
        log.ClearLogs(VrelMonetizationAdsFormat.interstitials);
    }

    private void Show(string? text)
    {
        if (_content is null)
            return;
        _content.text = text ?? string.Empty;

        // The newest lines are at the end: keep the view on them.
        UIRoot.For(World.Current).ForceRebuildLayout();
        // Zero is the bottom. It is set after the layout rebuild because the position is relative
        // to the content's height, which the new text has just changed.
        if (_scroll is not null)
            _scroll.verticalNormalizedPosition = 0;
    }

    private static void Fill(Dropdown? dropdown, List<string> names, string chosen)
    {
        if (dropdown is null)
            return;
        // Options are replaced only when the names differ, so a new line with known names leaves
        // the list untouched.
        if (!dropdown.options.Select(o => o.text).SequenceEqual(names, StringComparer.Ordinal))
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(names);
        }

        // Setting the value silently keeps Reload from calling itself through Choose. A name not
        // in the list gives -1, raised to 0, which is the "all" entry.
        dropdown.SetValueWithoutNotify(Math.Max(0, names.IndexOf(chosen)));
    }

    // Configuration text is shown as it is, not read as rich text.
    private static string Escape(string text) => text.Replace("<", "<\u200B", StringComparison.Ordinal);

    private static UIButtonPro Button(string name, Transform parent, string label)
    {
        var rt = UIFactory.Element(name, parent);
        var button = rt.Add<UIButtonPro>();
        UIFactory.Image("Bg", rt, null, s_button).rectTransform.Stretch();
        UIFactory.Label("Label", rt, label, 28, TextAlignment.MiddleCenter, s_text).rectTransform.Stretch();
        return button;
    }
}

/// <summary>The networks' SDK and adapter versions, one row each: red for a network that is not integrated.</summary>
public sealed class MediationDebuggerView : Behaviour
{
    public const string TemplateName = "MediationDebuggerView";
    public const string NotIntegrated = "Not Integrated";

    private Dictionary<VrelMonetizationAdsPlatform, string> _versions = [];

    public static MediationDebuggerView Show(Dictionary<VrelMonetizationAdsPlatform, string> versions)
    {
        var canvas = UIFactory.Canvas(TemplateName, SortingLayer.CutScene, DebugEventLogView.SortingOrder + 1);
        World.Current.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.rectTransform;
        root.localPosition = Vector3.Zero;
        root.localScale = Vector3.One;
        var back = UIFactory.Image("Back", root, null, new Color(0.04f, 0.05f, 0.08f, 0.9f));
        back.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 900));
        var content = UIFactory.Element("Content", back.rectTransform);
        content.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1040, 760));
        var rows = content.Add<VerticalLayoutGroup>();
        rows.spacing = 8;
        rows.childControlWidth = true;
        rows.childForceExpandWidth = true;

        // Template for the rows. Start finds it and its labels by path, such as
        // "Back/Content/VersionItem" and "InterState/Platform", so renaming an element here means
        // changing the path there.
        var item = UIFactory.Image("VersionItem", content, null, Color.White);
        item.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        var state = UIFactory.Element("InterState", item.rectTransform).Stretch();
        string[] parts = ["Platform", "SdkVersion", "AdapterVersion"];
        for (var i = 0; i < parts.Length; i++)
        {
            var label = UIFactory.Label(parts[i], state, string.Empty, 26, TextAlignment.MiddleLeft, Color.White);
            // Each label takes a third of the row: the second runs from 1/3 to 2/3. The float
            // divisor matters, as whole-number division would give 0 for all three left edges.
            label.rectTransform.anchorMin = new Vector2(i / 3f, 0);
            label.rectTransform.anchorMax = new Vector2((i + 1) / 3f, 1);
            label.rectTransform.offsetMin = new Vector2(16, 0);
            label.rectTransform.offsetMax = Vector2.Zero;
        }

        // Hidden so the empty template does not show as a row; its clones are switched on one by
        // one in Start.
        item.gameObject.SetActive(false);
        var close = UIFactory.Element("CloseButton", back.rectTransform);
        close.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(180, 70));
        close.Add<UIButtonPro>();
        UIFactory.Image("Bg", close, null, new Color(0.22f, 0.5f, 0.85f)).rectTransform.Stretch();
        UIFactory.Label("Label", close, "Close", 30, TextAlignment.MiddleCenter, Color.White).rectTransform.Stretch();

        var view = root.gameObject.AddComponent<MediationDebuggerView>();
        // A copy, so later changes to the caller's dictionary do not reach the rows built in
        // Start.
        view._versions = new Dictionary<VrelMonetizationAdsPlatform, string>(versions);
        return view;
    }

    /// <summary>The rows shown: network name and version text.</summary>
    public List<(string Platform, string Version, Color Background)> Rows { get; } = [];

    /// <summary>
    /// Fills Rows along with the screen, so Rows is empty until this has run.
    /// </summary>
    protected override void Start()
    {
        var content = transform.Find("Back/Content");
        var template = content?.Find("VersionItem");
        // Wired before the check for the template, so the close button works even when no rows can
        // be built.
        if (transform.Find("Back/CloseButton")?.GetComponent<UIButtonPro>() is { } close)
            close.RemoveAllAddListener(() => Objects.Destroy(gameObject));
        if (content is null || template is null)
            return;
        foreach (var (platform, version) in _versions)
        {
            if (platform == VrelMonetizationAdsPlatform.count)
                continue;
            var row = Objects.Instantiate(template.gameObject, content);
            row.SetActive(true);
            SetText(row.transform, "InterState/Platform", platform.ToString());
            // There is one version text per network, so both version columns show the same string.
            SetText(row.transform, "InterState/SdkVersion", version);
            SetText(row.transform, "InterState/AdapterVersion", version);
            // Only an exact match with NotIntegrated turns the row red; any other text, even an
            // empty one, gives green.
            var bg = string.Equals(version, NotIntegrated, StringComparison.Ordinal) ? new Color(0.8f, 0.2f, 0.2f) : new Color(0.2f, 0.65f, 0.3f);
            if (row.GetComponent<Image>() is { } image)
                image.color = bg;
            Rows.Add((platform.ToString(), version, bg));
        }
    }

    private static void SetText(Transform row, string path, string text)
    {
        // A path that is not found, or has no Text, is skipped silently.
        if (row.Find(path)?.GetComponent<Text>() is { } label)
            label.text = text;
    }
}
