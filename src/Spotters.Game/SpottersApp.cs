using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Typography;
using Spotters.Game.App;
using Spotters.Game.Data.Assets;
using Spotters.Game.Helper.Time;
using Spotters.Game.Services.Debug;

namespace Spotters.Game;

/// <summary>Puts the game into a world: its scenes, then the first scene.</summary>
public static class SpottersApp
{
    public const string LoadingScene = "LoadingScene";
    public const string MainScene = "MainScene";

    public static void Install(World world)
    {
        TimeUtils.DeviceClock = new WorldDeviceClock(world.Time);
        AssetManager.DefaultOptions ??= new AssetManagerOptions { ProjectRoot = ShippedFiles.Root };
        world.Scenes.Register(LoadingScene, BuildLoadingScene);
        world.Scenes.Register(MainScene, static _ => GMConsoleView.Build());
        world.Scenes.LoadScene(LoadingScene);

        // The shipped bundles are read off the main thread; the loading screen waits for them, and so does the text.
        AssetManager.Instance.Initialize(LoadDefaultFont, error =>
        {
            Log.Error($"[AssetManager] the shipped assets cannot be read: {error}");
            LoadDefaultFont();
        });
    }

    private const string DefaultFontPath = "Assets/GameResources/Fonts/Comfortaa-Bold.ttf";

    private static void LoadDefaultFont()
    {
        if (Font.Default is not null)
            return;
        Font.Default = AssetManager.Instance.LoadKept<Font>(DefaultFontPath);
        if (Font.Default is null)
            Log.Error($"[Font] missing {DefaultFontPath}; text will not show");
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var loading = new GameObject("UILoadingDialog");
        loading.AddComponent<LoadingScreen>();
    }

    /// <summary>The device clocks as the engine's clock reads them, so headless runs control them too.</summary>
    private sealed class WorldDeviceClock(IClock clock) : IDeviceClock
    {
        public DateTime UtcNow => clock.UtcNow;

        public DateTime LocalNow => clock.LocalNow;
    }
}
