/*
 * Measures what the dialog showcase page costs per headless frame in three stages on one host: the
 * page alone, five dialogs open, and coins flying as well. BuildPage makes the page; BytesPerFrame
 * averages the first two stages, while the last is also timed. Each stage keeps what the one
 * before it opened, so their order matters, and unmeasured frames run ahead of each to let the
 * change settle.
 */
using System.Diagnostics;
using Spotters.Engine.Hosting;
using Spotters.Engine.Typography;
using Spotters.Game.Data.Assets;
using Spotters.Game.Showcase;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>The dialog page headless: five open dialogs and a running coin flight, the bytes a steady frame allocates.</summary>
internal static class DialogBench
{
    private const int MeasuredFrames = 600;

    public static DialogShowcase BuildPage()
    {
        var root = AssetManagerOptions.FindProjectRoot() ?? throw new InvalidOperationException("no Assets/GameResources above the program");
        return DialogShowcase.Build(root, Font.FromFile(Path.Combine(root, "Assets/GameResources/Fonts/Comfortaa-Bold.ttf")));
    }

    public static void FiveDialogsAndAFlight()
    {
        using var host = new HeadlessHost();
        var page = BuildPage();
        host.RunFrames(60);
        Console.WriteLine($"[ui-dialogs] the page alone: {BytesPerFrame(host):F1} bytes allocated per frame");
        DialogID[] ids =
        [
            DialogID.DialogID_UIMainDialog, DialogID.DialogID_UIShopDialog, DialogID.DialogID_UISettingDialog,
            DialogID.DialogID_UIEditProfileDialog, DialogID.DialogID_UIEditPlayerNameDialog,
        ];
        foreach (var id in ids)
            page.Manager.ShowDialogSync(id, null);

        // Past the open animations; then a flight long enough to outlast the measurement.
        host.RunFrames(60);
        Console.WriteLine($"[ui-dialogs] five open dialogs: {BytesPerFrame(host):F1} bytes allocated per frame");
        // The 30 s flight has to outlast the 120 + 600 frames that follow, 12 s at 60 frames a
        // second. The report prints whether the coins have landed, which shows if that held.
        page.FlyReward(coinSeconds: 30f);
        host.RunFrames(120);
        // This counter covers the current thread only, so allocations made on other threads would
        // not show in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.RunFrames(MeasuredFrames);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / MeasuredFrames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        Console.WriteLine($"[ui-dialogs] {page.Manager.Dialogs.Count} open dialogs, 6 coins flying ({(page.CoinsLanded ? "landed" : "in flight")}), "
            + $"{host.Renderer.UiItems.Count} draw items: frame (tick + layout + draw list) {ms:F3} ms, {bytes:F1} bytes allocated per frame");
    }

    private static double BytesPerFrame(HeadlessHost host)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(MeasuredFrames);
        // The cast keeps the fraction: 300 bytes over 600 frames give 0.5, where whole-number
        // division would give 0.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
    }
}
