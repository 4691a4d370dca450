/*
 * Opens the network demo scene in a simulated game, once directly and once through the debug
 * console, and checks the request it sends. While loaded, the demo replaces the static client name
 * that the game's own requests use. The tests therefore watch that name as well as the server's
 * log, and DisposeAsync applies the test client settings again.
 */
using Spotters.Game.Services.Debug;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Server.Tests;

[Collection(ClientCollection.Name)]
public sealed class NetworkDemoTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private LocalServer _server = null!;
    private GameRun _run = null!;

    public async ValueTask InitializeAsync()
    {
        _server = await TestSettings.StartServer(_dir.Sub("server"));
        _run = new GameRun(_dir.Sub("device"), _server.BaseAddress);
    }

    public async ValueTask DisposeAsync()
    {
        _run.Dispose();
        // The console test ends with the demo scene still open, so the client settings are put
        // back for the tests that follow.
        TestSettings.Client.Apply(_server.BaseAddress);
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void The_demo_scene_sends_one_unsigned_time_request_under_its_own_client_name()
    {
        var world = _run.Host.World.MakeCurrent();
        var before = VrelAPIBaseHelper.vrel_client_name;
        Demo.Register(world);
        world.Scenes.LoadScene(Demo.SceneName);
        Assert.True(_run.RunUntil(() => _server.Hooks.RequestLog.Count > 0), "no request");
        // Extra frames after the first request give an unwanted second one time to show up before
        // Assert.Single.
        _run.Host.RunFrames(10);

        var request = Assert.Single(_server.Hooks.RequestLog);
        Assert.Equal(("GET", "/kyx/sync_time/Skorvablint_hQ7mTw2pLx"), (request.Method, request.Path));
        Assert.Equal(Demo.DemoClientName, VrelAPIBaseHelper.vrel_client_name);

        // Our backend answers only the game's client name, so the demo hears nothing back.
        Assert.Equal(400, request.Status);

        // Leaving the demo puts the game's own name back, so its later requests are not refused.
        world.Scenes.UnloadSceneAsync(Demo.SceneName);
        // Unloading is asynchronous, so some frames must pass before the name is back.
        _run.Host.RunFrames(3);
        Assert.Equal(before, VrelAPIBaseHelper.vrel_client_name);
    }

    [Fact]
    public void The_debug_console_opens_the_demo_scene()
    {
        // The console call takes no world, so the one to act on has to be made current first.
        _run.Host.World.MakeCurrent();
        Assert.Equal(GMMoudle.NetworkDemoOpened, GMMoudle.Call("NetDemo"));
        Assert.True(_run.RunUntil(() => _server.Hooks.RequestLog.Any(r => r.Path.EndsWith("/sync_time/Skorvablint_hQ7mTw2pLx", StringComparison.Ordinal))), "the demo sent nothing");
    }
}
