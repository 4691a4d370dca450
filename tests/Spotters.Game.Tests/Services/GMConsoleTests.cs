/*
 * Drives the debug console in a headless host the way a user would. Taps, typed text and key
 * presses go into the world's input, and a frame is run after each so the UI can act on them. The
 * first test leads from the debug switch through typed commands to the collapsed window; the
 * second logs lines and reads back which ones the window kept. The debug service is shared, so it
 * is reset around each test.
 */
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services.Debug;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Services;

[Collection(DataStoreCollection.Name)]
public sealed class GMConsoleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DebugService _debug = DebugService.Instance;

    public GMConsoleTests()
    {
        _debug.Reset();
        AssetManager.Instance.Configure(new AssetManagerOptions { ProjectRoot = GameHost.RepositoryRoot });
        // The default font is static, so a font that is already set is kept. Otherwise this file
        // has to exist on the machine running the test.
        Engine.Typography.Font.Default ??= Engine.Typography.Font.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
    }

    public void Dispose()
    {
        _debug.Reset();
        _host.Dispose();
    }

    private UIRoot Root => UIRoot.For(_host.World);

    [Fact]
    public void With_the_debug_switch_on_the_gm_button_opens_a_console_that_runs_typed_commands()
    {
        var view = GMConsoleView.Build();
        _host.RunFrame();
        _debug.InitDebugEnter();
        // While the switch is off, InitDebugEnter still fills in both objects but leaves them
        // inactive.
        Assert.False(_debug.GMEnter!.activeSelf);
        Assert.False(_debug.GMButton!.activeSelf);

        _debug.IsDebug = true;
        // InitDebugEnter runs again because it is the call that applies the switch to the two
        // objects.
        _debug.InitDebugEnter();
        Assert.True(_debug.GMEnter.activeSelf);
        Assert.True(_debug.GMButton.activeSelf);
        _host.RunFrames(3);

        // "status" ran first and is no command: no line. The dialog waits hidden for the button.
        var dialog = view.GetComponentInChildren<GMCommandInputDialog>(includeInactive: true)!;
        Assert.Empty(dialog.Items);
        Assert.False(dialog.gameObject.activeInHierarchy);
        Tap(Find(view, "GMButton"));
        var window = view.GetComponentInChildren<DebugWindow>()!;
        Assert.True(window.IsFullWindow);
        Assert.True(dialog.gameObject.activeInHierarchy);

        // Typed and submitted with Enter, in capitals with further words: the help line.
        Tap(Find(view, "GMDialog/InputCommand"));
        // The tap above gave the input field its focus; typed text goes to the focused field.
        Type("HELP me");
        PressKey(Keys.Enter);
        var line = Assert.Single(dialog.Items);
        Assert.StartsWith("命令列表(忽略大小写) \n", line.ResultText!.text, StringComparison.Ordinal);
        Assert.Equal("HELP me", line.CommandInput);
        Assert.Equal(string.Empty, dialog.Input!.text);
        Assert.True(dialog.Input.isFocused, "the console keeps the focus for the next command");

        // Unknown words add nothing; the run button runs what is typed.
        Type("nothing");
        PressKey(Keys.Enter);
        // No clearing step comes between the two words. The field must have been emptied after the
        // unknown command, or this would run as "nothingconsole".
        Type("console");
        Tap(Find(view, "GMDialog/BtnRun"));
        Assert.Equal(["HELP me", "console"], dialog.Items.Select(i => i.CommandInput));
        Assert.Equal("Console Show", dialog.Items[1].ResultText!.text);
        Assert.True(dialog.Items[1].transform.IsChildOf(dialog.CommandRoot!));

        // The button hides the dialog again; Close takes the window back to its badge.
        Tap(Find(view, "GMButton"));
        Assert.False(dialog.gameObject.activeInHierarchy);
        Tap(Find(view, "GMEnter/DebugWindow/Full/Close"));
        Assert.False(window.IsFullWindow);
        Assert.True(Find(view, "GMEnter/DebugWindow/Small").gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_console_drops_lines_of_log_types_switched_off_in_the_loaded_settings()
    {
        var view = GMConsoleView.Build();
        // GMEnter is switched on by hand: InitDebugEnter is not called in this test, and the
        // lookup below does not ask for inactive objects.
        view.transform.Find("GMEnter")!.gameObject.SetActive(true);
        var window = view.GetComponentInChildren<DebugWindow>()!;
        Assert.Equal(Enumerable.Range(0, 6), window.LogTypes.TypeLogConfigs.Select(c => (int)c.LogType));
        Assert.Equal("Shop", window.LogTypes.GetLogEditorModel(UtilsLogType.ShopDialog)!.Description);
        window.LogTypes.GetLogEditorModel(UtilsLogType.ShopDialog)!.Show = false;

        // A fresh id in each message picks this test's lines out of whatever else the window has
        // collected.
        var id = Guid.NewGuid().ToString("N");
        Log.Error($"【ShopDialog】 hidden {id}");
        Log.Error($"【Game】 shown {id}");
        Log.Error($"untagged {id}");
        // Enum parsing in .NET accepts digits, and 4 lies within the range 0 to 5 of the log
        // types. The tag must still count as no type, so the line is shown.
        Log.Error($"【4】 a number names no type {id}");
        _host.RunFrame();
        var mine = window.Lines.Where(l => l.Contains(id, StringComparison.Ordinal)).ToList();
        Assert.Equal([$"[Error] 【Game】 shown {id}", $"[Error] untagged {id}", $"[Error] 【4】 a number names no type {id}"], mine);
    }

    /// <summary>
    /// Paths starting with "GMDialog" are taken from the full window, so "GMDialog/BtnRun" becomes
    /// "GMEnter/DebugWindow/Full/GMDialog/BtnRun". Other paths start at the view's root. A wrong
    /// path yields null and fails only where the result is used.
    /// </summary>
    private static RectTransform Find(Canvas view, string path) => (RectTransform)view.transform.Find(path.StartsWith("GMDialog", StringComparison.Ordinal) ? "GMEnter/DebugWindow/Full/" + path : path)!;

    private void Tap(RectTransform rt)
    {
        // The layout is brought up to date first, because the tap point is computed from the
        // rectangle's current place.
        Root.ForceRebuildLayout();
        var at = Root.Camera.ScreenToRenderer(Root.Camera.ScreenCenterOf(rt));
        _host.World.Input.SetPointer(at);
        _host.World.Input.SetButton(PointerButton.Primary, true);
        // Press and release each get their own frame. Set within one frame, the button would end
        // up released before the UI had seen it down.
        _host.RunFrame();
        _host.World.Input.SetButton(PointerButton.Primary, false);
        _host.RunFrame();
    }

    private void Type(string text)
    {
        _host.World.Input.AddText(text);
        _host.RunFrame();
    }

    private void PressKey(int key)
    {
        // As with the pointer, the key is held for one frame and released in the next, so the same
        // key can be pressed again later.
        _host.World.Input.SetKey(key, true);
        _host.RunFrame();
        _host.World.Input.SetKey(key, false);
        _host.RunFrame();
    }
}
