/*
 * Checks that the GM console can be reached only when the debug switch is stored in the
 * preferences. One test stores the switch, then types a command as a player would; the other
 * starts with nothing stored and looks for the entry points.
 */
using Spotters.Engine.Input;
using Spotters.Game.Services.Debug;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class DebugConsoleTests
{
    [Fact]
    public void WithTheDebugSwitchStoredTheGmButtonShowsAConsoleThatRunsATypedCommand()
    {
        using var play = new PlayTest(BackendKind.Offline);
        // Written before StartUp, so the switch is already in place when the game reads its
        // preferences.
        File.WriteAllText(Path.Combine(play.DataDir, "preferences.json"),
            "{\"key_debug_save_model\":{\"string\":\"[{\\\"description\\\":null,\\\"debugName\\\":0,\\\"isDebug\\\":true}]\"}}");
        play.StartUp();

        play.Tap("GMButton");
        var dialog = play.World.FindObjectOfType<GMCommandInputDialog>()!;
        Assert.True(dialog.gameObject.activeInHierarchy);
        play.Tap("InputCommand");
        play.World.Input.AddText("Console");
        play.RunFrames(1);
        // Press and release each get a frame of their own, so the game sees both key states.
        play.World.Input.SetKey(Keys.Enter, true);
        play.RunFrames(1);
        play.World.Input.SetKey(Keys.Enter, false);
        play.RunFrames(1);

        var line = Assert.Single(dialog.Items);
        Assert.Equal(("Console", "Console Show"), (line.CommandInput, line.ResultText!.text));
        Assert.True(line.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AsShippedThereIsNoGmEntry()
    {
        using var play = new PlayTest(BackendKind.Offline);
        play.StartUp();

        Assert.False(DebugService.Instance.IsDebug);
        Assert.Null(play.World.Find("GMButton"));
        Assert.Null(play.World.Find("GMEnter"));
        // The debug window itself still exists, so inactive objects are searched too; only the
        // entries are absent.
        Assert.NotNull(play.World.FindObjectOfType<DebugWindow>(includeInactive: true));
    }
}
