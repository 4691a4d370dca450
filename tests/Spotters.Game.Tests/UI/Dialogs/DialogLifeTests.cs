/*
 * Follows single dialogs through their life: hooks, opening and closing animation, closing events
 * and removal from the manager's stack. Each test registers a template, shows a copy of it and
 * steps the headless world by frames or seconds, since animations and delayed closing progress
 * only as the world runs. RecordingDialog supplies the evidence through its list of hook calls and
 * its counters. Close starts the end of a life; with an exit animation, onClosed, recycling and
 * destruction come later.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.Tests.Common;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Tests.UI.Dialogs;

[Collection(EngineWorldCollection.Name)]
public sealed class DialogLifeTests
{
    private const DialogID A = DialogID.DialogID_UIShopDialog;
    private const DialogID B = DialogID.DialogID_UISettingDialog;

    private static readonly float Open = DialogSetting.DefaultOpenDuration;
    private static readonly float CloseTime = DialogSetting.DefaultCloseDuration;

    [Fact]
    public void The_hooks_of_a_life_run_in_order_and_the_dialog_is_gone_after_its_exit_animation()
    {
        using var f = new DialogFixture();
        f.Template(A, p => DialogTemplate.Create<RecordingDialog>(p, A).gameObject);
        f.Template(B, p => DialogTemplate.Create<RecordingDialog>(p, B).gameObject);
        var a = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        Assert.Equal(["OnInit", "GetBindComponents", "OnOpen"], a.Calls);
        f.Host.RunFrames(3);
        // Three frames give three updates, so the dialog is updated once a frame from the first
        // frame after it is shown.
        Assert.Equal(3, a.Updates);

        var b = f.Manager.ShowDialogSync<RecordingDialog>(B)!;
        Assert.Equal("OnCover", a.Calls[^1]);
        Assert.True(a.Covered);
        var closed = new List<string>();
        // The handler looks at the stack when it runs, which shows whether the manager has already
        // removed the dialog by then.
        b.onClosed += d => closed.Add($"handler after manager, on stack: {f.Manager.Dialogs.Contains(d)}");
        f.Manager.OnDialogClosed += id => closed.Add($"event {id}");

        b.Close();
        Assert.Equal(["OnInit", "GetBindComponents", "OnOpen", "OnClose"], b.Calls);
        // OnClose runs inside Close, but the dialog stays on top of the stack until its exit
        // animation is over.
        Assert.Same(b, f.Manager.GetTopDialog());
        f.RunSeconds(CloseTime + 0.05);
        Assert.Equal(["OnInit", "GetBindComponents", "OnOpen", "OnClose", "OnRecycle"], b.Calls);
        // The manager handles the closing first: it takes the dialog off the stack and raises its
        // own event, and then the test's handler runs.
        Assert.Equal([$"event {B}", "handler after manager, on stack: False"], closed);
        Assert.Equal("OnReveal", a.Calls[^1]);
        Assert.True(b.IsDestroyed);
        Assert.Same(a, f.Manager.GetTopDialog());
    }

    [Fact]
    public void Opening_fades_the_mask_in_a_fifth_of_the_time_the_content_in_a_third_of_a_second_and_scales_it_over_the_whole()
    {
        using var f = new DialogFixture();
        f.Template(A, p => DialogTemplate.Create<RecordingDialog>(p, A).gameObject);
        var setting = UIConfigService.Instance.DialogSetting;
        var d = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        var content = DialogTemplate.ContentOf(d);
        var group = content.gameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, d.MaskImage!.color.A);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), content.localScale);

        var frames = 0;
        void RunTo(float seconds)
        {
            // Runs until the time is reached or just passed.
            while (frames * f.Host.Step < seconds - 1e-4f)
            {
                f.Host.RunFrame();
                frames++;
            }
        }

        float Now() => frames * f.Host.Step;
        // Scale runs from 0.5 to 1 along the configured curve: a curve value of 0 gives 0.5, a
        // value of 1 gives 1.
        float Scale() => 0.5f + (0.5f * setting.DialogOpenCurve.Evaluate(Now() / Open));

        RunTo(Open / 10);
        // The mask fades linearly over a fifth of the opening time, so at a tenth it is about half
        // way to its final opacity. Now() is used instead of the target because whole frames may
        // overshoot it.
        Assert.Equal(DialogBase.DefaultMaskAlpha * Now() / (Open / 5), d.MaskImage.color.A, 2);
        Assert.Equal(Now() / DialogBase.ContentFadeInDuration, group.alpha, 2);
        Assert.Equal(Scale(), content.localScale.X, 2);

        RunTo(Open / 5);
        Assert.Equal(DialogBase.DefaultMaskAlpha, d.MaskImage.color.A, 3);
        RunTo(0.25f);
        Assert.Equal(Now() / DialogBase.ContentFadeInDuration, group.alpha, 2);
        Assert.Equal(Scale(), content.localScale.X, 2);

        RunTo(DialogBase.ContentFadeInDuration);
        Assert.Equal(1f, group.alpha, 3);
        // The content is fully opaque here but not yet at full size, so the fade must end before
        // the scaling does.
        Assert.NotEqual(1f, content.localScale.X, 2);

        RunTo(Open);
        Assert.Equal(1f, content.localScale.X, 3);
    }

    [Fact]
    public void Closing_raises_onClosed_once_after_the_close_time_and_fades_only_in_its_second_half()
    {
        using var f = new DialogFixture();
        f.Template(A, p => DialogTemplate.Create<RecordingDialog>(p, A).gameObject);
        var d = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        // Opening is allowed to finish first, so the checks below see the closing animation alone.
        f.RunSeconds(Open + 0.1);
        var fired = 0;
        d.onClosed += _ =>
        {
            fired++;
            // Closing again from inside the handler must not raise onClosed a second time or
            // recurse.
            d.Close();
        };
        d.Close();
        d.Close();
        Assert.Equal(0, fired);
        Assert.True(d.isClosed);

        // This stops 0.02 seconds before the middle of the closing time. The content is already
        // shrinking while mask and content still have full opacity.
        f.RunSeconds((CloseTime / 2) - 0.02);
        var content = DialogTemplate.ContentOf(d);
        Assert.Equal(DialogBase.DefaultMaskAlpha, d.MaskImage!.color.A, 3);
        Assert.InRange(content.localScale.X, 0.5f, 0.99f);
        Assert.Equal(1f, d.CanvasGroup is null ? 1f : DialogTemplate.ContentOf(d).gameObject.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(0, fired);

        // Starting 0.02 before the middle, half the time plus 0.04 ends 0.02 after the close time.
        f.RunSeconds((CloseTime / 2) + 0.04);
        Assert.Equal(1, fired);
        Assert.Equal(0.5f, content.localScale.X, 3);
        Assert.Single(d.Calls, c => string.Equals(c, "OnClose", StringComparison.Ordinal));
        f.RunSeconds(1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Without_the_close_animation_onClosed_fires_inside_Close_and_later_handlers_never_fire()
    {
        using var f = new DialogFixture();
        f.Template(A, p =>
        {
            var t = DialogTemplate.Create<RecordingDialog>(p, A);
            t._playCloseAnim = false;
            return t.gameObject;
        });
        var d = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        var fired = 0;
        d.onClosed += _ => fired++;
        d.Close();
        // With no animation to wait for, the whole closing happens inside Close, with no frame run
        // in between.
        Assert.Equal(1, fired);
        Assert.False(f.Manager.IsAnyDialogOpen());
        // A handler added after the event has been raised is not called later, so callers must
        // subscribe before they call Close.
        d.onClosed += _ => fired++;
        f.RunSeconds(1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Without_the_open_animation_the_mask_is_at_its_opacity_from_the_first_frame()
    {
        using var f = new DialogFixture();
        f.Template(A, p =>
        {
            var t = DialogTemplate.Create<RecordingDialog>(p, A);
            t._playOpenAnim = false;
            return t.gameObject;
        });
        var d = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        // Without the opening animation the mask has its final opacity of 0.7 and the content its
        // full scale as soon as the dialog is shown.
        Assert.Equal(Color.Black with { A = 0.7f }, d.MaskImage!.color);
        Assert.Equal(Vector3.One, DialogTemplate.ContentOf(d).localScale);
    }

    [Fact]
    public void A_template_without_content_opens_as_it_is_and_closes_at_once()
    {
        using var f = new DialogFixture();
        f.Template(A, p =>
        {
            // The element has neither mask nor content, so there is nothing to animate. The close
            // animation is not switched off here, yet Close still ends at once.
            var root = UIFactory.Element("Bare", p);
            root.gameObject.AddComponent<RecordingDialog>();
            return root.gameObject;
        });
        var d = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        Assert.Null(d.MaskImage);
        var fired = 0;
        d.onClosed += _ => fired++;
        d.Close();
        Assert.Equal(1, fired);
        Assert.Null(f.Manager.GetDialog(A));
    }

    [Fact]
    public void A_throwing_onClosed_handler_or_recycle_still_lets_the_dialog_leave_the_stack()
    {
        using var f = new DialogFixture();
        f.Template(A, p => DialogTemplate.Create<RecordingDialog>(p, A).gameObject);
        f.Template(B, p => DialogTemplate.Create<RecordingDialog>(p, B).gameObject);
        var under = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        var d = f.Manager.ShowDialogSync<RecordingDialog>(B)!;
        // Two failures are combined: one handler throws and so does the recycle step. Neither may
        // stop the later handler, the manager's closed event, the reveal of the dialog below or
        // the destruction.
        d.ThrowOnRecycle = true;
        var later = false;
        d.onClosed += _ => throw new InvalidOperationException("handler failed");
        d.onClosed += _ => later = true;
        var closedIds = new List<DialogID>();
        f.Manager.OnDialogClosed += closedIds.Add;

        d.Close();
        f.RunSeconds(CloseTime + 0.05);

        Assert.True(later);
        Assert.Equal([B], closedIds);
        Assert.Same(under, f.Manager.GetTopDialog());
        Assert.False(under.Covered);
        Assert.True(d.IsDestroyed);
    }

    [Fact]
    public void A_dialog_destroyed_while_open_reports_its_end_and_leaves_the_stack()
    {
        using var f = new DialogFixture();
        f.Template(A, p => DialogTemplate.Create<RecordingDialog>(p, A).gameObject);
        var d = f.Manager.ShowDialogSync<RecordingDialog>(A)!;
        var fired = 0;
        d.onClosed += _ => fired++;
        Objects.Destroy(d.gameObject);
        // One frame is run so that the destruction takes effect. The dialog then raises onClosed
        // itself, although Close was not called.
        f.Host.RunFrame();
        Assert.Equal(1, fired);
        Assert.True(d.isClosed);
        Assert.False(f.Manager.IsAnyDialogOpen());
    }
}
