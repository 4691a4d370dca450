/*
 * Drives toggles by simulated taps and by property writes, checking their state, their callbacks
 * and what is drawn. MakeToggle builds a toggle whose background takes the tap and whose checkmark
 * is the graphic shown while it is on; CheckDrawn runs a frame and looks for that graphic among
 * the renderer's items. The later tests put several toggles under one ToggleGroup, which needs a
 * frame before it picks the one that starts on.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

public sealed class UiToggleTests
{
    /// <summary>A toggle with a background and a checkmark child, as the screens build them.</summary>
    private static Toggle MakeToggle(UiFixture ui, string name, Vector2 position, Transform? parent = null)
    {
        var rt = ui.Element(name, new Vector2(100, 100), position, parent);
        var bg = rt.Add<Image>();
        var check = UIFactory.Image("Checkmark", rt, null, new Color(0, 1, 0));
        check.rectTransform.sizeDelta = new Vector2(60, 60);
        // Left as a raycast target, the checkmark would lie over the background and could take the
        // tap itself.
        check.raycastTarget = false;
        var toggle = rt.Add<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = check;
        // With no fade the checkmark appears or vanishes within the single frame CheckDrawn runs.
        toggle.toggleTransition = ToggleTransition.None;
        return toggle;
    }

    /// <summary>
    /// Runs a frame as a side effect, so the world moves on with each call. The match is by object
    /// identity, not by name or colour.
    /// </summary>
    private static bool CheckDrawn(UiFixture ui, Toggle toggle)
    {
        ui.Host.RunFrame();
        return ui.Host.Renderer.UiItems.Items.ToArray().Any(i => ReferenceEquals(i.Source, toggle.graphic));
    }

    [Fact]
    public void A_click_flips_the_toggle_shows_its_checkmark_and_reports_only_notified_changes()
    {
        using var ui = new UiFixture();
        var toggle = MakeToggle(ui, "Tog", Vector2.Zero);
        var changes = new List<bool>();
        toggle.onValueChanged += changes.Add;
        Assert.False(CheckDrawn(ui, toggle));

        ui.Tap(toggle.rectTransform);
        Assert.True(toggle.isOn);
        Assert.True(CheckDrawn(ui, toggle));

        ui.Tap(toggle.rectTransform);
        Assert.False(toggle.isOn);
        Assert.False(CheckDrawn(ui, toggle));

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(CheckDrawn(ui, toggle));
        toggle.isOn = true;
        toggle.isOn = false;
        // The two taps gave true and false. The silent set adds nothing, writing true to a toggle
        // already on adds nothing, and switching it off adds the last false.
        Assert.Equal([true, false, false], changes);

        // A secondary click, or a click on a toggle that is not interactable, changes nothing; the background greys.
        ui.Tap(ui.WindowCentreOf(toggle.rectTransform), Input.PointerButton.Secondary);
        toggle.interactable = false;
        ui.Tap(toggle.rectTransform);
        ui.Host.RunFrames(10);
        Assert.False(toggle.isOn);
        Assert.Equal(toggle.disabledColor, toggle.targetGraphic!.rendererTint);
    }

    [Fact]
    public void The_checkmark_fades_when_the_transition_is_a_fade()
    {
        using var ui = new UiFixture();
        var toggle = MakeToggle(ui, "Tog", Vector2.Zero);
        toggle.toggleTransition = ToggleTransition.Fade;
        toggle.isOn = true;
        ui.Host.RunFrame();
        // After a single frame the alpha must lie strictly between the ends, which an instant
        // switch would fail.
        Assert.InRange(toggle.graphic!.rendererTint.A, 0.01f, 0.99f);
        ui.Host.RunSeconds(Toggle.FadeDuration * 2);
        Assert.Equal(1f, toggle.graphic.rendererTint.A);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_and_lets_all_go_off_only_when_allowed()
    {
        using var ui = new UiFixture();
        var groupRt = ui.Element("TGroup", new Vector2(600, 200));
        var group = groupRt.Add<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i => MakeToggle(ui, "Tog" + i, new Vector2(-200 + (i * 200), 0), groupRt)).ToList();
        var log = new List<string>();
        foreach (var t in toggles)
        {
            t.group = group;
            t.onValueChanged += on => log.Add($"{t.gameObject.name}={on}");
        }

        // No toggle was switched on by hand; while allowSwitchOff is false the group turns on the
        // first by itself once a frame runs.
        ui.Host.RunFrame();
        Assert.Equal([toggles[0]], group.ActiveToggles());

        ui.Tap(toggles[2].rectTransform);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        Assert.Contains("Tog0=False", log);
        Assert.Contains("Tog2=True", log);

        // The one that is on stays on when clicked again.
        ui.Tap(toggles[2].rectTransform);
        Assert.True(toggles[2].isOn);

        group.allowSwitchOff = true;
        ui.Tap(toggles[2].rectTransform);
        Assert.False(group.AnyTogglesOn());

        // allowSwitchOff is still true here, so everything can go off. It is set back to false
        // with no frame before the check, which shows that the setter alone turns nothing on.
        toggles[1].isOn = true;
        group.SetAllTogglesOff(sendCallback: false);
        group.allowSwitchOff = false;
        Assert.Null(group.GetFirstActiveToggle());

        // A disabled toggle leaves the group; switching it on no longer turns the others off.
        toggles[0].isOn = true;
        toggles[1].gameObject.SetActive(false);
        toggles[1].isOn = true;
        Assert.True(toggles[0].isOn);
        Assert.Equal(2, group.Toggles.Count);
    }

    [Fact]
    public void A_copied_group_holds_the_copied_toggles_and_leaves_the_template_alone()
    {
        using var ui = new UiFixture();
        var templateRt = ui.Element("Template", new Vector2(400, 200));
        var group = templateRt.Add<ToggleGroup>();
        var a = MakeToggle(ui, "A", new Vector2(-100, 0), templateRt);
        var b = MakeToggle(ui, "B", new Vector2(100, 0), templateRt);
        a.group = group;
        b.group = group;
        ui.Host.RunFrame();

        var copy = ui.World.Instantiate(templateRt.gameObject, ui.CanvasRect);
        ui.Host.RunFrame();
        var copyGroup = copy.GetComponent<ToggleGroup>()!;
        var copyB = copy.transform.Find("B")!.GetComponent<Toggle>()!;
        Assert.Same(copyGroup, copyB.group);
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.All(copyGroup.Toggles, t => Assert.True(t.transform.IsChildOf(copy.transform)));

        // The frame above left a switched on. Had the clone kept the template's group, switching
        // on copyB would turn a off.
        copyB.isOn = true;
        Assert.True(a.isOn);
        Assert.Equal([a, b], group.Toggles);
    }
}
