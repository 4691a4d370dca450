/*
 * Drives the pass-all, start menu and cut scene dialogs through a DialogFixture, which shows them,
 * advances time with RunSeconds and delivers taps. DialogUtil keeps static state, so the
 * constructor resets it before registering templates and Dispose resets it again before the
 * fixture goes. Each test then moves time in steps and checks the dialog's state on both sides of
 * a delay.
 */
using Spotters.Engine;
using Spotters.Game.Meta.CutScene;
using Spotters.Game.Meta.Menu;
using Spotters.Game.Meta.PassAllLevel;
using Spotters.Game.Tests.Common;
using Spotters.Game.Tests.UI.Dialogs;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Tests.Meta;

[Collection(EngineWorldCollection.Name)]
public sealed class MainFlowDialogTests : IDisposable
{
    private readonly DialogFixture _f = new();

    public MainFlowDialogTests()
    {
        DialogUtil.Reset();
        DialogTemplates.RegisterDefaults();
    }

    public void Dispose()
    {
        DialogUtil.Reset();
        _f.Dispose();
    }

    [Fact]
    public void The_pass_all_dialog_ignores_early_taps_turns_its_light_and_kills_the_turn_when_destroyed()
    {
        _f.Template(DialogID.DialogID_UIPassAllLevelDialog, UIPassAllLevelDialog.BuildTemplate);
        var dialog = _f.Manager.ShowDialogSync<UIPassAllLevelDialog>(DialogID.DialogID_UIPassAllLevelDialog)!;
        var light = dialog._rotateLight!;

        // Half a second is still inside TapDelay, so the tap must do nothing, while the light has
        // already left angle zero.
        _f.RunSeconds(0.5);
        _f.Tap(dialog._closeButton!.rectTransform);
        Assert.False(dialog.isClosed);
        Assert.NotEqual(0f, light.localEulerZ);

        // Together with the first 0.5 s this reaches TapDelay + 0.05. The accepted tap only starts
        // the close animation; isClosed turns true after CloseDelay.
        _f.RunSeconds(UIPassAllLevelDialog.TapDelay - 0.5 + 0.05);
        _f.Tap(dialog._closeButton.rectTransform);
        Assert.True(dialog._animator!.IsInState(UIPassAllLevelDialog.CloseAnimState));
        Assert.False(dialog.isClosed);
        _f.RunSeconds(UIPassAllLevelDialog.CloseDelay + 0.05);
        Assert.True(dialog.isClosed);

        // The turn is endless: still running after a full loop, and killed the moment its dialog is destroyed.
        var again = _f.Manager.ShowDialogSync<UIPassAllLevelDialog>(DialogID.DialogID_UIPassAllLevelDialog)!;
        _f.RunSeconds((2 * UIPassAllLevelDialog.HalfTurnSeconds) + 0.5);
        var turn = again.LightTween!;
        Assert.True(turn.IsActive);
        Objects.DestroyImmediate(again.gameObject);
        Assert.False(turn.IsActive);
    }

    [Fact]
    public void The_start_menu_opens_the_main_screen_and_closes()
    {
        _f.Template(DialogID.DialogID_UIMenuDialog, UIMenuDialog.BuildTemplate);
        // The menu's start button opens the main dialog by id, so a placeholder template has to be
        // registered for that id.
        _f.Template(DialogID.DialogID_UIMainDialog, p => PlaceholderDialog.BuildTemplate(p, DialogID.DialogID_UIMainDialog));
        var menu = _f.Manager.ShowDialogSync<UIMenuDialog>(DialogID.DialogID_UIMenuDialog)!;
        _f.RunSeconds(0.5);
        _f.Tap(menu._startGameButton!.rectTransform);
        Assert.True(menu.isClosed);
        Assert.NotNull(_f.Manager.GetDialog(DialogID.DialogID_UIMainDialog));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cut_scene_covers_calls_its_midpoint_and_ends_even_when_its_events_never_fire(bool eventsFire)
    {
        var calls = new List<string>();
        DialogUtil.PlayCutScene(() => calls.Add("begin"), () => calls.Add("mid"), () => calls.Add("end"));
        var cut = _f.Manager.GetDialog<UICutSceneDialog>(DialogID.DialogID_UICutSceneDialog)!;
        Assert.Equal(["begin"], calls);
        // Disabling the animator stops its events, so in this case the callbacks can come only
        // from the dialog's own fallback, at most EventGraceSeconds late.
        if (!eventsFire)
            cut._animator!.enabled = false;

        // The masks close over the screen, the midpoint runs while it is covered, then they open again.
        _f.RunSeconds(0.3);
        Assert.InRange(cut._mask1Radius, 0.01f, UICutSceneDialog.OpenRadius - 0.01f);
        // The radius field and the shader value must agree, because the material is what draws the
        // mask.
        Assert.Equal(cut._mask1Radius, cut._mask1!.material!.GetFloat(UICutSceneDialog.SliderProperty));
        _f.RunSeconds(0.2);
        Assert.Equal((0f, 0f), (cut._mask1Radius, cut._mask2Radius));
        _f.RunSeconds(UICutSceneDialog.EventGraceSeconds + 0.05);
        Assert.Equal(["begin", "mid"], calls);
        Assert.False(cut.isClosed);
        // The waits total EndTime + 2 * EventGraceSeconds - 0.15, which leaves room for a late
        // midpoint and a late end when no event fires.
        _f.RunSeconds(UICutSceneDialog.EndTime - 0.75 + UICutSceneDialog.EventGraceSeconds + 0.05);
        Assert.Equal(["begin", "mid", "end"], calls);
        Assert.True(cut.isClosed);
    }

    [Fact]
    public void Cut_scenes_run_one_at_a_time_and_one_without_callbacks_still_closes()
    {
        var calls = new List<string>();
        DialogUtil.PlayCutScene(null, null, null);
        DialogUtil.PlayCutScene(() => calls.Add("begin 2"), () => calls.Add("mid 2"), () => calls.Add("end 2"));
        // A cut scene calls its begin callback as soon as it opens, so an empty list shows that
        // the second one is still queued behind the first.
        Assert.Empty(calls);
        Assert.Single(_f.Manager.Dialogs);

        _f.RunSeconds(UICutSceneDialog.EndTime + 0.1);
        Assert.Equal(["begin 2"], calls);
        _f.RunSeconds(UICutSceneDialog.EndTime + UICutSceneDialog.EventGraceSeconds + 0.1);
        Assert.Equal(["begin 2", "mid 2", "end 2"], calls);
        _f.RunSeconds(0.1);
        Assert.False(_f.Manager.IsAnyDialogOpen());
    }
}
