using Spotters.Engine;
using Spotters.Game.App;
using Spotters.Game.Helper.Time;

namespace Spotters.Game;

/// <summary>Puts the game into a world: its scenes, then the first scene.</summary>
public static class SpottersApp
{
    public const string LoadingScene = "LoadingScene";
    public const string MainScene = "MainScene";

    public static void Install(World world)
    {
        TimeUtils.DeviceClock = new WorldDeviceClock(world.Time);
        world.Scenes.Register(LoadingScene, BuildLoadingScene);
        world.Scenes.Register(MainScene, static _ => { });
        world.Scenes.LoadScene(LoadingScene);
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var loading = new GameObject("UILoadingDialog");
        loading.AddComponent<LoadingScreenView>();
    }

    /// <summary>The device clocks as the engine's clock reads them, so headless runs control them too.</summary>
    private sealed class WorldDeviceClock(IClock clock) : IDeviceClock
    {
        public DateTime UtcNow => clock.UtcNow;

        public DateTime LocalNow => clock.LocalNow;
    }
}
