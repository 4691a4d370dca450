/*
 * Compares two ways to reach the same picture: a scene drawn, changed and drawn again, and a scene
 * changed before its first frame. Changes supplies the case names, s_changes maps each to an edit
 * of a Scene, and Drawn turns a frame into a comparable string of names in drawing order.
 */
using System.Numerics;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

/// <summary>
/// The draw sort's entries and the world's renderables are found again only when the tree changes shape. Each change
/// below must show in the very next frame: the frame drawn from the kept lists equals the first frame of the same
/// scene changed before it was ever drawn.
/// </summary>
public sealed class UiStructureTests
{
    /// <summary>
    /// Only the names travel as test data; the test looks the action up again by name. The property
    /// is computed on each call, so the dictionary declared below it is already filled by then.
    /// </summary>
    public static TheoryData<string> Changes => [.. s_changes.Keys];

    /// <summary>
    /// Each edit has to alter the list of drawn names, since the test also fails when nothing
    /// differs. Low at order 30, for example, passes Twin at 10 but stays under High at 50.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> s_changes = new(StringComparer.Ordinal)
    {
        ["a canvas's order"] = s => s.Low.sortingOrder = 30,
        ["a canvas's layer"] = s => s.Low.sortingLayer = SortingLayer.Guide,
        ["override sorting off"] = s => s.High.overrideSorting = false,
        ["a canvas switched off"] = s => s.High.enabled = false,
        ["a canvas's object hidden"] = s => s.High.gameObject.SetActive(false),
        ["a parent shown again"] = s => s.Hidden.gameObject.SetActive(true),
        ["moved under another canvas"] = s => s.Plain.SetParent(s.Low.transform, worldPositionStays: false),
        ["siblings of one order swapped"] = s => s.Twin.transform.SetAsFirstSibling(),
        ["a canvas added"] = s => s.Plain.gameObject.AddComponent<Canvas>().overrideSorting = true,
        ["a canvas destroyed"] = s => Objects.Destroy(s.High.gameObject),
        ["an emitter's order"] = s => s.Sparks.sortingOrder = -5,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_shape_shows_in_the_next_frame(string change)
    {
        using var ui = new UiFixture();
        var scene = new Scene(ui);
        // This first frame is what fills the kept lists; without it there would be nothing stale
        // for the change to expose.
        var before = Drawn(ui);
        Assert.Contains("InLow", before);
        s_changes[change](scene);
        var kept = Drawn(ui);

        // The same scene changed before its first frame: nothing kept from an earlier walk.
        using var other = new UiFixture();
        s_changes[change](new Scene(other));
        var fresh = Drawn(other);
        Assert.Equal(fresh, kept);
        // Guards against an edit without effect, for which the comparison above would pass
        // trivially.
        Assert.NotEqual(before, kept);
    }

    [Fact]
    public void A_frame_that_changes_nothing_walks_nothing_again()
    {
        using var ui = new UiFixture();
        _ = new Scene(ui);
        // Building the scene changes the structure, so one frame is run before the version is
        // noted.
        Drawn(ui);
        var version = ui.World.StructureVersion;
        ui.Host.RunFrame();
        ui.Host.RunFrame();
        Assert.Equal(version, ui.World.StructureVersion);
    }

    private static string Drawn(UiFixture ui)
    {
        ui.Host.RunFrame();
        return string.Join(",", ui.Host.Renderer.DrawnNames());
    }

    private sealed class Scene
    {
        /// <summary>
        /// The creation order matters. Low and Twin share layer and order, so their place in the
        /// hierarchy decides which is drawn first, and that is what the sibling swap relies on.
        /// </summary>
        public Scene(UiFixture ui)
        {
            Low = UIFactory.SortedCanvas("Low", ui.CanvasRect, SortingLayer.HUD, 10);
            High = UIFactory.SortedCanvas("High", ui.CanvasRect, SortingLayer.HUD, 50);
            Twin = UIFactory.SortedCanvas("Twin", ui.CanvasRect, SortingLayer.HUD, 10);
            Plain = UIFactory.Element("Plain", High.rectTransform);
            Hidden = UIFactory.Element("Hidden", ui.CanvasRect);
            Box(ui, "OnScreen", ui.CanvasRect);
            Box(ui, "InLow", Low.rectTransform);
            Box(ui, "InHigh", High.rectTransform);
            Box(ui, "InTwin", Twin.rectTransform);
            Box(ui, "InPlain", Plain);
            Box(ui, "InHiddenCanvas", UIFactory.SortedCanvas("HiddenCanvas", Hidden, SortingLayer.Dialog, 0).rectTransform);
            Box(ui, "InHidden", Hidden);
            // Hidden only after its canvas and box exist, so showing it again must bring back both
            // at once.
            Hidden.gameObject.SetActive(false);
            Sparks = UIFactory.Element("Sparks", ui.CanvasRect).gameObject.AddComponent<ParticleEmitter>();
            Sparks.sortingOrder = 20;
            // Long enough that no particle dies within the few frames of a test, which could
            // change the drawn names by itself.
            Sparks.lifetime = 100f;
            Sparks.Play();
        }

        public Canvas Low { get; }

        public Canvas High { get; }

        public Canvas Twin { get; }

        public RectTransform Plain { get; }

        public RectTransform Hidden { get; }

        public ParticleEmitter Sparks { get; }

        private static void Box(UiFixture ui, string name, Transform parent) =>
            ui.Element(name, new Vector2(100, 100), default, parent).gameObject.AddComponent<Image>();
    }
}
