/*
 * Builds a test screen for the ad mediation in code and lets its options be switched. Open
 * registers the scene and starts loading it, which runs Build: the left column gets the buttons
 * that drive TestAds, the right one the switches of UnityAdsTestDemoOptions. A switch goes through
 * Platform or Format to TestDemoDebugOptionManager, which holds the state, and Refresh then
 * redraws the texts and colours from there. Build has to create the labels and panels before it
 * adds TestAds.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.VrelUnityAdsDemo;

/// <summary>A marker of the demo's screen; it does nothing.</summary>
public sealed class VrelMonetizationAdsDemoGUI : Behaviour
{
}

/// <summary>The demo's options: one switch per network and per format, and the two texts naming what is on.</summary>
public sealed class UnityAdsTestDemoOptions : Behaviour
{
    /// <summary>
    /// May stay null, as may typeStatus; Refresh then skips that text.
    /// </summary>
    public Text? platformStatus { get; set; }

    public Text? typeStatus { get; set; }

    /// <summary>The switch buttons by the network member or format name they toggle, coloured by their state.</summary>
    public Dictionary<string, Image> Switches { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Build adds this component first and fills in the texts and Switches afterwards, so the first
    /// drawing is left to Start.
    /// </summary>
    protected override void Start() => Refresh();

    /// <summary>
    /// The string passed here must equal the name in PlatformSwitches, which is also the key in
    /// Switches. If they differ, a button toggles one network and shows the state of another.
    /// </summary>
    public void toggleFb() => Platform("fb_an");

    public void toggleAdmob() => Platform("admob");

    public void toggleApplovin() => Platform("applovin");

    public void toggleIronsource() => Platform("ironsource");

    public void toggleVungle() => Platform("vungle");

    public void toggleFyber() => Platform("fyber");

    public void toggleUnity() => Platform("unity");

    public void toggleChartboost() => Platform("chartboost");

    public void toggleBytedanceUnion() => Platform("bytedance_union");

    public void toggleTapjoy() => Platform("tapjoy");

    public void toggleAdcolony() => Platform("adcolony");

    public void toggleSen() => Platform("sen");

    public void toggleMintegral() => Platform("mintegral");

    /// <summary>
    /// Formats are passed as enum members, while their buttons are keyed by the member's name.
    /// </summary>
    public void toggleVideo() => Format(VrelMonetizationAdsFormat.video);

    public void toggleIntersAds() => Format(VrelMonetizationAdsFormat.interstitials);

    public void toggleBanner() => Format(VrelMonetizationAdsFormat.banner);

    /// <summary>The switch operation of each network, by member name, in the options' order.</summary>
    public IReadOnlyList<(string Name, Action Toggle)> PlatformSwitches =>
    [
        ("fb_an", toggleFb), ("admob", toggleAdmob), ("applovin", toggleApplovin), ("ironsource", toggleIronsource), ("vungle", toggleVungle),
        ("fyber", toggleFyber), ("unity", toggleUnity), ("chartboost", toggleChartboost), ("bytedance_union", toggleBytedanceUnion),
        ("tapjoy", toggleTapjoy), ("adcolony", toggleAdcolony), ("sen", toggleSen), ("mintegral", toggleMintegral),
    ];

    /// <summary>
    /// These names must be spelled exactly like the VrelMonetizationAdsFormat members, because
    /// Refresh parses them to tell a format from a network.
    /// </summary>
    public IReadOnlyList<(string Name, Action Toggle)> FormatSwitches =>
        [("video", toggleVideo), ("interstitials", toggleIntersAds), ("banner", toggleBanner)];

    /// <summary>
    /// Changes the state in the manager and redraws everything from it; this component keeps no on
    /// or off state of its own.
    /// </summary>
    private void Platform(string name)
    {
        TestDemoDebugOptionManager.Instance.togglePlatform(name);
        Refresh();
    }

    private void Format(VrelMonetizationAdsFormat format)
    {
        TestDemoDebugOptionManager.Instance.toggleAdsFormat(format);
        Refresh();
    }

    /// <summary>
    /// Reads the whole state again on each call, so it can be called at any time and in any order
    /// with the toggles.
    /// </summary>
    private void Refresh()
    {
        var options = TestDemoDebugOptionManager.Instance;
        if (platformStatus is not null)
            platformStatus.text = "Platforms: " + options.availablePlatformsString();
        if (typeStatus is not null)
            typeStatus.text = "AdsFormat: " + options.availableTypesString();
        foreach (var (name, image) in Switches)
        {
            // One dictionary holds both kinds of switch, so the name decides: banner parses as a
            // format and asks isAdsFormatOn, while tapjoy does not and asks isPlatformAvailable. A
            // network named like a format member would be taken for the format.
            var on = Enum.TryParse<VrelMonetizationAdsFormat>(name, out var f) && Enum.IsDefined(f)
                ? options.isAdsFormatOn(f)
                : options.isPlatformAvailable(name);
            image.color = on ? AdsDemo.On : AdsDemo.Off;
        }
    }
}

/// <summary>The demo's scene, built in code; the game never loads it on its own (the GM console's addemo does).</summary>
public static class AdsDemo
{
    public const string SceneName = "AdsDemoScene";
    public const int SortingOrder = 900;

    /// <summary>
    /// Shared with UnityAdsTestDemoOptions.Refresh, which paints the switches with these two
    /// colours.
    /// </summary>
    internal static readonly Color On = new(0.2f, 0.65f, 0.3f);
    internal static readonly Color Off = new(0.35f, 0.37f, 0.42f);
    private static readonly Color s_back = new(0.06f, 0.08f, 0.13f, 0.96f);
    private static readonly Color s_button = new(0.22f, 0.5f, 0.85f);
    private static readonly Color s_text = new(0.92f, 0.94f, 0.97f);
    private static readonly Color s_dim = new(0.7f, 0.75f, 0.82f);

    public static void Register(World world)
    {
        // The check lets Open call this each time without registering the scene twice.
        if (!world.Scenes.IsRegistered(SceneName))
            world.Scenes.Register(SceneName, static _ => Build());
    }

    /// <summary>Opens the demo over the game, once: a second open while it shows does nothing.</summary>
    public static bool Open(World world)
    {
        Register(world);
        if (world.Scenes.GetSceneByName(SceneName) is { isLoaded: true })
            return false;
        // Only starts the load, so true means the demo is on its way, not that its objects exist
        // already.
        world.Scenes.LoadSceneAsync(SceneName);
        return true;
    }

    /// <summary>
    /// The order of creation matters at the end: TestAds comes after the objects it looks up, and
    /// the main buttons get their actions only after that, since the actions are its methods.
    /// </summary>
    public static TestAds Build()
    {
        var canvas = UIFactory.Canvas("Canvas", SortingLayer.CutScene, SortingOrder);
        var root = canvas.rectTransform;
        root.gameObject.AddComponent<VrelMonetizationAdsDemoGUI>();
        UIFactory.Image("Background", root, null, s_back).rectTransform.Stretch();

        var title = UIFactory.Label("Title", root, "Ad mediation demo", 44, TextAlignment.MiddleLeft, s_text);
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(180, -20), new Vector2(700, 70));

        // The left column: the buttons and what the mediation reports.
        var ads = UIFactory.Element("TestAds", root).Stretch();
        // This array, labels and the actions array near the end are matched by index, so a button
        // has to be added, moved or removed in all three.
        string[] buttons = ["InitSDK", "PlayVideo", "PlayInterstitial", "PlayBanner", "DestroyBanner", "ShowOfferWall", "ShowLog", "CloseDemo"];
        string[] labels = ["Init SDK", "Play video", "Play interstitial", "Play banner", "Destroy banner", "Show offer wall", "Show log", "Close"];
        var made = new UIButtonPro[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            made[i] = Button(buttons[i], root, labels[i], s_button);
            // Rows are 88 apart and 74 high, which leaves a gap of 14. Button 0 sits at -120 and
            // button 7 at -736.
            made[i].rectTransform.Place(new Vector2(0, 1), new Vector2(40, -120 - (i * 88)), new Vector2(340, 74));
        }

        var offerWall = UIFactory.Dropdown("OfferWallDropdown", root, new Vector2(300, 74), null, 28);
        // The 5 is the index of ShowOfferWall in buttons, which puts the list beside that button
        // at -120 - 440 = -560. It has to follow if the button moves.
        offerWall.rectTransform.Place(new Vector2(0, 1), new Vector2(400, -120 - (5 * 88)), new Vector2(300, 74));
        offerWall.GetComponent<Image>()!.color = new Color(0.85f, 0.88f, 0.93f);
        // The options are the Member texts of TestAds.FilterOrder, in that order.
        offerWall.AddOptions(TestAds.FilterOrder.Select(n => n.Member));

        // Each pass makes a caption and an empty value label named after the first text, then
        // moves down by 56: -130, -186, -242.
        var y = -130f;
        foreach (var (name, caption) in new[] { ("VideoState", "Video state"), ("VideoTopReady", "Best ready video"), ("InterstitialState", "Interstitial ready") })
        {
            UIFactory.Label(name + "Caption", root, caption, 24, TextAlignment.MiddleLeft, s_dim).rectTransform.Place(new Vector2(0, 1), new Vector2(400, y), new Vector2(240, 50));
            var value = UIFactory.Label(name, root, string.Empty, 24, TextAlignment.MiddleLeft, s_text);
            // Keeps a long value on one line, as the next row starts only 56 below.
            value.wrap = false;
            value.rectTransform.Place(new Vector2(0, 1), new Vector2(640, y), new Vector2(360, 50));
            y -= 56;
        }

        UIFactory.Label("FormatStatesCaption", root, "Each format, as the mediation reports it", 26, TextAlignment.MiddleLeft, s_dim)
            .rectTransform.Place(new Vector2(0, 1), new Vector2(400, -330), new Vector2(600, 44));
        var states = UIFactory.Label("FormatStates", root, string.Empty, 26, TextAlignment.UpperLeft, s_text);
        states.rectTransform.Place(new Vector2(0, 1), new Vector2(400, -376), new Vector2(560, 170));
        var request = UIFactory.Label("RequestState", root, string.Empty, 24, TextAlignment.UpperLeft, s_dim);
        request.rectTransform.Place(new Vector2(0, 1), new Vector2(400, -660), new Vector2(560, 80));

        var loading = UIFactory.Image("Loading", root, null, new Color(0, 0, 0, 0.6f));
        loading.rectTransform.Stretch();
        UIFactory.Label("LoadingText", loading.rectTransform, "Loading...", 56, TextAlignment.MiddleCenter, s_text).rectTransform.Stretch();
        // Built hidden; its text is a child and so is shown and hidden with it.
        loading.gameObject.SetActive(false);

        // The right column: the options.
        var options = UIFactory.Image("Options", root, null, new Color(1, 1, 1, 0.05f));
        options.rectTransform.Place(new Vector2(1, 1), new Vector2(-30, -110), new Vector2(880, 900));
        var o = options.rectTransform;
        UIFactory.Label("OptionsTitle", o, "Options (kept on this device)", 32, TextAlignment.MiddleLeft, s_text).rectTransform.Place(new Vector2(0, 1), new Vector2(24, -10), new Vector2(820, 56));
        var platformStatus = UIFactory.Label("PlatformStatus", o, string.Empty, 24, TextAlignment.UpperLeft, s_dim);
        platformStatus.rectTransform.Place(new Vector2(0, 1), new Vector2(24, -80), new Vector2(830, 56));
        var typeStatus = UIFactory.Label("TypeStatus", o, string.Empty, 24, TextAlignment.UpperLeft, s_dim);
        typeStatus.rectTransform.Place(new Vector2(0, 1), new Vector2(24, -136), new Vector2(830, 40));
        // Added before the switches are made, because their names and toggle methods come from
        // this component.
        var optionsView = o.gameObject.AddComponent<UnityAdsTestDemoOptions>();
        optionsView.platformStatus = platformStatus;
        optionsView.typeStatus = typeStatus;
        var switches = optionsView.PlatformSwitches;
        for (var i = 0; i < switches.Count; i++)
        {
            var (name, toggle) = switches[i];
            var b = Button("Toggle_" + name, o, name, Off);
            // Three switches to a row: index 4 lands in column 1 of row 1, at x 24 + 280 = 304 and
            // y -196 - 84 = -280. The 13 networks fill five rows, the last at -532, which leaves
            // room for the formats at -650.
            b.rectTransform.Place(new Vector2(0, 1), new Vector2(24 + (i % 3 * 280), -196 - (i / 3 * 84)), new Vector2(264, 70));
            b.RemoveAllAddListener(toggle);
            // Registers the button's background under the name that Refresh looks up; the button
            // was made with the Off colour and shows its real state after the first Refresh.
            optionsView.Switches[name] = b.transform.Find("Bg")!.GetComponent<Image>()!;
        }

        var formats = optionsView.FormatSwitches;
        for (var i = 0; i < formats.Count; i++)
        {
            var (name, toggle) = formats[i];
            var b = Button("Toggle_" + name, o, name, Off);
            // A single row of three with the same column step as the networks; a fourth format
            // would start at 864 and run past the panel's width of 880.
            b.rectTransform.Place(new Vector2(0, 1), new Vector2(24 + (i * 280), -650), new Vector2(264, 70));
            b.RemoveAllAddListener(toggle);
            optionsView.Switches[name] = b.transform.Find("Bg")!.GetComponent<Image>()!;
        }

        // Last, so that its creation finds the objects it looks up.
        var test = ads.gameObject.AddComponent<TestAds>();
        // In the order of the buttons array, since the loop pairs them by index. The loop runs
        // over made, so a missing action would throw here.
        Action[] actions = [test.InitSDK, test.PlayVideo, test.PlayInterstitial, test.PlayBanner, test.DestroyBanner, test.ShowOfferWall, test.ShowLog, test.CloseDemo];
        for (var i = 0; i < made.Length; i++)
            made[i].RemoveAllAddListener(actions[i]);
        return test;
    }

    /// <summary>
    /// Makes a button with a stretched background and a label. The child name Bg is part of the
    /// contract: Build finds the switch images by it and would fail on null if it changed.
    /// </summary>
    private static UIButtonPro Button(string name, Transform parent, string label, Color color)
    {
        var rt = UIFactory.Element(name, parent);
        var button = rt.Add<UIButtonPro>();
        UIFactory.Image("Bg", rt, null, color).rectTransform.Stretch();
        UIFactory.Label("Label", rt, label, 28, TextAlignment.MiddleCenter, Color.White).rectTransform.Stretch();
        return button;
    }
}
