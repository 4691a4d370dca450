/*
 * Tests the manager across several dialogs: the table of dialog rows, lookup by id and type,
 * depth, covering and revealing, input and closing. Most tests register templates for a few ids,
 * show them in a set order and check the stack after running past the closing time. Order matters
 * throughout: a new dialog covers those below and takes the next free depth, while lookups prefer
 * the oldest match. Because a closing dialog stays until its animation ends, the stack and depth
 * are checked only after time has been run, except for CloseAllDialog.
 */
using System.Numerics;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Tests.Common;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Tests.UI.Dialogs;

[Collection(EngineWorldCollection.Name)]
public sealed class DialogManagerTests
{
    private const DialogID Play = DialogID.DialgoID_UIPlayScreenDialog;
    private const DialogID Shop = DialogID.DialogID_UIShopDialog;
    private const DialogID Toast = DialogID.DialogID_UICommonTipsDialog;

    /// <summary>
    /// The added 0.05 seconds carries the run past the end of the exit animation, when the dialog
    /// has left the stack.
    /// </summary>
    private static readonly double CloseTime = DialogSetting.DefaultCloseDuration + 0.05;

    [Fact]
    public void The_table_has_35_rows_all_in_the_dialog_container_but_the_cut_scene()
    {
        Assert.Equal(35, UIResourceDefine.dialogDefineDic.Count);
        // The 41 numbers from 0 to 40 less these six leave 35, the row count above. A new row
        // needs a change to the count and, if it fills a gap, to this list.
        int[] missing = [0, 4, 9, 12, 35, 40];
        Assert.All(missing, id => Assert.False(UIResourceDefine.dialogDefineDic.ContainsKey(id)));
        Assert.All(UIResourceDefine.dialogDefineDic, row =>
        {
            Assert.False(row.Value.FullScreen);
            // Row 39 is the one in the cut scene container; every other row must be in the dialog
            // container.
            Assert.Equal(row.Key == 39 ? DialogType.Container_CutScene : DialogType.Container_Dialog, row.Value.DialogType);
            Assert.StartsWith("Assets/GameResources/UIPrefab/Dialogs/UI", row.Value.PrefabPath, StringComparison.Ordinal);
            Assert.EndsWith("Dialog.prefab", row.Value.PrefabPath, StringComparison.Ordinal);
        });
        Assert.Equal("Assets/GameResources/UIPrefab/Dialogs/UIPlayScreenDialog.prefab", UIResourceDefine.Get(Play)!.PrefabPath);
    }

    [Fact]
    public void Every_row_opens_by_id_shows_its_name_and_a_placeholder_closes_on_a_tap()
    {
        using var f = new DialogFixture();
        // One world serves all rows, so each dialog must be gone before the next round. Otherwise
        // the check for an empty stack would blame a later id.
        foreach (var key in UIResourceDefine.dialogDefineDic.Keys)
        {
            var id = (DialogID)key;
            var dialog = f.Manager.ShowDialogSync<DialogBase>(id);
            Assert.NotNull(dialog);
            Assert.Same(dialog, f.Manager.GetTopDialog());
            // Only the placeholder is expected to close on a tap anywhere, so dialogs with a class
            // of their own are closed by code.
            if (dialog is not PlaceholderDialog)
            {
                dialog.Close();
                f.RunSeconds(CloseTime);
                continue;
            }

            Assert.Equal(UIResourceDefine.TemplateName(id), dialog.transform.Find("Content/Panel/" + PlaceholderDialog.TitleName)!.gameObject.GetComponent<Text>()!.text);
            f.RunSeconds(0.6);
            f.Tap(new Vector2(100, 100));
            f.RunSeconds(CloseTime);
            Assert.False(f.Manager.IsAnyDialogOpen(), $"{id} is still open after a tap");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(35)]
    [InlineData(40)]
    public void An_id_without_a_row_opens_nothing(int id)
    {
        using var f = new DialogFixture();
        // An unknown id gives null instead of an exception, and nothing is put on the stack.
        Assert.Null(f.Manager.ShowDialogSync((DialogID)id, null));
        Assert.False(f.Manager.IsAnyDialogOpen());
    }

    [Fact]
    public void Depth_rises_over_every_canvas_and_particle_and_returns_on_close_across_three_dialogs()
    {
        using var f = new DialogFixture();
        f.Template(Play, p =>
        {
            var t = DialogTemplate.Create<RecordingDialog>(p, Play);
            var content = DialogTemplate.ContentOf(t);
            // The template mixes three cases: a nested canvas at 5 and particles at 10, which move
            // with the dialog's depth, and a canvas marked static, which keeps its own layer and
            // order.
            UIFactory.SortedCanvas("Nested", content, SortingLayer.Screen, 5);
            UIFactory.Element("Sparks", content).Add<ParticleEmitter>().sortingOrder = 10;
            var kept = UIFactory.SortedCanvas("Kept", content, SortingLayer.Guide, 3);
            kept.gameObject.AddComponent<StaticCanvasDepth>()._staticCanvas = true;
            return t.gameObject;
        });
        f.Template(Shop, p => DialogTemplate.Create<RecordingDialog>(p, Shop).gameObject);
        f.Template(Toast, p => DialogTemplate.Create<RecordingDialog>(p, Toast).gameObject);

        var a = f.Manager.ShowDialogSync<RecordingDialog>(Play)!;
        Assert.Equal(0, a.Depth);
        Assert.Equal(0, a.OriginalDepth);
        Assert.Equal(SortingLayer.Dialog, a.CachedCanvas!.sortingLayer);
        // The nested canvas was built on the Screen layer and is moved to the Dialog layer. Its
        // order is the dialog's depth plus its own, here 0 + 5.
        Assert.Equal((SortingLayer.Dialog, 5), CanvasOf(a, "Content/Nested"));
        Assert.Equal(10, a.transform.Find("Content/Sparks")!.gameObject.GetComponent<ParticleEmitter>()!.sortingOrder);
        Assert.Equal((SortingLayer.Guide, 3), CanvasOf(a, "Content/Kept"));
        // The next free depth is one above the highest order in use: the particles at 10 give 11.
        // The static canvas at 3 on another layer plays no part.
        Assert.Equal(11, f.Manager.CurDialogBaeDepth);

        var b = f.Manager.ShowDialogSync<RecordingDialog>(Shop)!;
        Assert.Equal(11, b.DepthAtOpen);
        // The shop has no nested canvas or particles, so it takes up a single step, from 11 to 12,
        // and the toast after it goes from 12 to 13.
        Assert.Equal(12, f.Manager.CurDialogBaeDepth);
        var c = f.Manager.ShowDialogSync<RecordingDialog>(Toast)!;
        Assert.Equal(12, c.Depth);
        Assert.Equal(13, f.Manager.CurDialogBaeDepth);

        c.Close();
        f.RunSeconds(CloseTime);
        // Each close gives back the depth at which that dialog was opened: 12, then 11, then 0.
        Assert.Equal(12, f.Manager.CurDialogBaeDepth);
        b.Close();
        f.RunSeconds(CloseTime);
        Assert.Equal(11, f.Manager.CurDialogBaeDepth);
        a.Close();
        f.RunSeconds(CloseTime);
        Assert.Equal(0, f.Manager.CurDialogBaeDepth);
    }

    [Fact]
    public void Two_dialogs_of_one_id_share_one_depth_slot_and_look_ups_find_the_oldest()
    {
        using var f = new DialogFixture();
        f.Template(Shop, p => DialogTemplate.Create<RecordingDialog>(p, Shop).gameObject);
        f.Template(Toast, p => DialogTemplate.Create<RecordingDialog>(p, Toast).gameObject);
        var shop = f.Manager.ShowDialogSync<RecordingDialog>(Shop)!;
        var first = f.Manager.ShowDialogSync<RecordingDialog>(Toast)!;
        var second = f.Manager.ShowDialogSync<RecordingDialog>(Toast)!;
        // The three dialogs open at 0, 1 and 2, which leaves 3 as the next depth.
        Assert.Equal(3, f.Manager.CurDialogBaeDepth);
        Assert.Same(first, f.Manager.GetDialog(Toast));

        // Closing by id takes the oldest of that id, so the first toast goes although the second
        // lies above it.
        f.Manager.CloseDialog(Toast);
        f.RunSeconds(CloseTime);
        Assert.Same(second, f.Manager.GetDialog(Toast));
        Assert.Equal(3, f.Manager.CurDialogBaeDepth);

        second.Close();
        f.RunSeconds(CloseTime);
        // The depth stays at 3 after both toasts have gone. This differs from dialogs with
        // separate ids, where each close brings back the earlier value.
        Assert.Equal(3, f.Manager.CurDialogBaeDepth);
        Assert.Same(shop, f.Manager.GetTopDialog());
    }

    [Fact]
    public void Closing_the_top_of_three_dialogs_reveals_both_left_below_it()
    {
        using var f = new DialogFixture();
        f.Template(Play, p => DialogTemplate.Create<RecordingDialog>(p, Play).gameObject);
        f.Template(Shop, p => DialogTemplate.Create<RecordingDialog>(p, Shop).gameObject);
        f.Template(Toast, p => DialogTemplate.Create<RecordingDialog>(p, Toast).gameObject);
        var play = f.Manager.ShowDialogSync<RecordingDialog>(Play)!;
        var shop = f.Manager.ShowDialogSync<RecordingDialog>(Shop)!;
        var toast = f.Manager.ShowDialogSync<RecordingDialog>(Toast)!;
        Assert.True(play.Covered);
        Assert.True(shop.Covered);
        Assert.False(toast.Covered);

        toast.Close();
        f.RunSeconds(CloseTime);
        Assert.False(shop.Covered);
        Assert.True(shop.IsRaycasterEnabled);
        // The lowest dialog is revealed too, although the shop still lies above it. A dialog that
        // is not on top can therefore be uncovered and take input.
        Assert.False(play.Covered);
        Assert.True(play.IsRaycasterEnabled);
        Assert.Single(play.Calls, c => string.Equals(c, "OnReveal", StringComparison.Ordinal));

        shop.Close();
        f.RunSeconds(CloseTime);
        Assert.False(play.Covered);
        // The play screen was already uncovered, yet the second close calls OnReveal again. Code
        // in OnReveal must cope with being run more than once in a row.
        Assert.Equal(2, play.Calls.Count(c => string.Equals(c, "OnReveal", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tap_on_a_covered_dialog_reaches_nothing_and_a_mask_blocks_what_lies_below()
    {
        using var f = new DialogFixture();
        var below = UIFactory.Canvas("Below", SortingLayer.Screen);
        var belowButton = UIFactory.Element("BelowButton", below.rectTransform);
        belowButton.sizeDelta = new Vector2(300, 300);
        belowButton.anchoredPosition = new Vector2(-600, 0);
        var belowClicks = 0;
        belowButton.gameObject.AddComponent<NonDrawingGraphic>().onClick = _ => belowClicks++;

        f.Template(Play, p =>
        {
            // A template whose mask was left out of hit-testing still blocks: the dialog makes its mask a target.
            var t = DialogTemplate.Create<PlaceholderDialog>(p, Play);
            t.transform.Find(DialogBase.BackgroundName)!.gameObject.GetComponent<Image>()!.raycastTarget = false;
            var tap = UIFactory.Element(PlaceholderDialog.TapAreaName, DialogTemplate.ContentOf(t));
            tap.sizeDelta = new Vector2(300, 300);
            // The tap area spans x from 250 to 550, well to the right of the shop's panel, which
            // spans -300 to -100.
            tap.anchoredPosition = new Vector2(400, 0);
            t._tapArea = tap.gameObject.AddComponent<NonDrawingGraphic>();
            return t.gameObject;
        });
        f.Template(Shop, p =>
        {
            // No mask and a small panel on the left: the play screen's tap area stays visible beside it.
            var t = DialogTemplate.Create<RecordingDialog>(p, Shop, withBackground: false);
            var panel = UIFactory.Image("Panel", DialogTemplate.ContentOf(t), null, Color.White);
            panel.rectTransform.sizeDelta = new Vector2(200, 200);
            panel.rectTransform.anchoredPosition = new Vector2(-200, 0);
            return t.gameObject;
        });

        var play = f.Manager.ShowDialogSync<PlaceholderDialog>(Play)!;
        f.RunSeconds(0.6);
        // The button lies below the dialog's mask and outside its tap area, so the tap must
        // neither click the button nor close the dialog.
        f.Tap(belowButton);
        Assert.Equal(0, belowClicks);
        Assert.False(play.isClosed);

        var shop = f.Manager.ShowDialogSync<RecordingDialog>(Shop)!;
        f.RunSeconds(0.6);
        // The shop has no mask and its panel lies elsewhere, so nothing drawn blocks this point.
        // Only the covered state of the play screen can stop the tap.
        f.Tap(play._tapArea!.rectTransform);
        Assert.False(play.isClosed);

        shop.Close();
        f.RunSeconds(CloseTime);
        // The same tap closes the play screen once the shop has gone, which proves that the
        // earlier one failed because of the covering.
        f.Tap(play._tapArea.rectTransform);
        Assert.True(play.isClosed);
    }

    [Fact]
    public void Typed_look_ups_take_the_oldest_of_an_id_and_the_callback_runs_after_the_open_event()
    {
        using var f = new DialogFixture();
        f.Template(Shop, p => DialogTemplate.Create<RecordingDialog>(p, Shop).gameObject);
        f.Template(Toast, p => DialogTemplate.Create<OtherDialog>(p, Toast).gameObject);
        var order = new List<string>();
        f.Manager.OnDialogOpened += d => order.Add($"event {d.DialogId}");
        var shop = f.Manager.ShowDialogSync<RecordingDialog>(Shop, null, d => order.Add($"callback after {d.Calls[^1]}"))!;
        // The manager's event comes first and the caller's callback second, and OnOpen has already
        // run when the callback is called.
        Assert.Equal([$"event {Shop}", "callback after OnOpen"], order);
        // Asking for the wrong type returns null, but the dialog is still opened and stays on the
        // stack. That is why the count below is 2.
        Assert.Null(f.Manager.ShowDialogSync<OtherDialog>(Shop));
        Assert.Equal(2, f.Manager.Dialogs.Count);

        var other = f.Manager.ShowDialogSync<OtherDialog>(Toast)!;
        Assert.Same(shop, f.Manager.GetDialog<RecordingDialog>());
        Assert.Same(other, f.Manager.GetDialog<OtherDialog>());
        // The oldest shop dialog is a RecordingDialog, so the lookup by id and type gives null.
        Assert.Null(f.Manager.GetDialog<OtherDialog>(Shop));
        Assert.Same(other, f.Manager.GetDialog<OtherDialog>(Toast));
        Assert.True(f.Manager.IsAnyDialogOpen(DialogType.Container_Dialog));
        Assert.False(f.Manager.IsAnyDialogOpen(DialogType.Container_CutScene));
    }

    [Fact]
    public void CloseAllDialog_empties_the_list_at_once_and_the_closing_ones_still_report()
    {
        using var f = new DialogFixture();
        f.Template(Shop, p => DialogTemplate.Create<RecordingDialog>(p, Shop).gameObject);
        f.Template(Toast, p => DialogTemplate.Create<RecordingDialog>(p, Toast).gameObject);
        var a = f.Manager.ShowDialogSync<RecordingDialog>(Shop)!;
        var b = f.Manager.ShowDialogSync<RecordingDialog>(Toast)!;
        var closed = new List<DialogID>();
        f.Manager.OnDialogClosed += closed.Add;
        f.Manager.CloseAllDialog();
        // The list is emptied inside the call, before any exit animation has run. The dialogs live
        // on until their animations end, and only then are the closed events raised.
        Assert.False(f.Manager.IsAnyDialogOpen());
        Assert.Null(f.Manager.GetTopDialog());
        f.RunSeconds(CloseTime);
        // The events come in the order of opening, one for each dialog.
        Assert.Equal([Shop, Toast], closed);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(0, f.Manager.CurDialogBaeDepth);
    }

    /// <summary>
    /// Finds a canvas by its path below the dialog's root and returns layer and order as a pair, so
    /// one assertion covers both. The path must exist and hold a Canvas.
    /// </summary>
    private static (SortingLayer, int) CanvasOf(DialogBase d, string path)
    {
        var canvas = d.transform.Find(path)!.gameObject.GetComponent<Canvas>()!;
        return (canvas.sortingLayer, canvas.sortingOrder);
    }
}
