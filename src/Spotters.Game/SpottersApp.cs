using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Typography;
using Spotters.Game.Ads;
using Spotters.Game.App;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.MonetizationAppsFlyer;
using Spotters.Game.Play;
using Spotters.Game.Services;
using Spotters.Game.Services.Debug;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelDeviceInfo;

namespace Spotters.Game;

/// <summary>Puts the game into a world: its scenes, then the first scene.</summary>
public static class SpottersApp
{
    public const string LoadingScene = "LoadingScene";
    public const string MainScene = "MainScene";

    /// <summary>The options of the run in progress.</summary>
    public static GameLaunchOptions Launch { get; private set; } = GameLaunchOptions.Default;

    public static void Install(World world, GameLaunchOptions? options = null)
    {
        Launch = options ?? GameLaunchOptions.Default;
        TimeUtils.DeviceClock = new WorldDeviceClock(world.Time);
        AssetManager.DefaultOptions ??= new AssetManagerOptions { ProjectRoot = ShippedFiles.Root };
        BeginRun(world);
        DialogTemplates.Register(DialogID.DialogID_UIMainDialog, UIMainDialog.BuildTemplate);
        MainScreens.Register();
        DialogTemplates.RegisterInSteps(DialogID.DialgoID_UIPlayScreenDialog, Play.PlayScreen.UIPlayScreenDialog.BuildTemplateInSteps);
        MatchScreens.Register();
        Meta.RewardScreens.Register();
        Meta.Setting.SettingScreens.Register();
        Meta.TimedChallenge.TimedChallengeScreens.Register();
        DialogTemplates.Register(DialogID.DialogID_UILoadingAdDialog, Ads.UILoadingAdDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UICDWaitDialog, Meta.CDWait.UICDWaitDialog.BuildTemplate);
        DialogTemplates.Register(DialogID.DialogID_UIShopDialog, Meta.Shop.UIShopDialog.BuildTemplate);
        DialogTemplates.RegisterDefaults();
        world.Scenes.Register(LoadingScene, BuildLoadingScene);
        world.Scenes.Register(MainScene, static _ => GMConsoleView.Build());
        world.Scenes.LoadScene(LoadingScene);
        UseShippedAssets();
    }

    /// <summary>
    /// Starts reading the shipped bundles (off the main thread; the loading screen waits for them, and so does the
    /// text).
    /// </summary>
    public static void UseShippedAssets()
    {
        AssetManager.DefaultOptions ??= new AssetManagerOptions { ProjectRoot = ShippedFiles.Root };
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

    /// <summary>
    /// The process-wide services start each run afresh on this world's data: nothing of an earlier run in the same
    /// process (a restart) carries over but what the device stored.
    /// </summary>
    private static void BeginRun(World world)
    {
        MakeCurrentForThreads(world);
        RecordClock.Reset();
        CommonDataHelper.ResetCache();
        UserDataAccess.Current = null;
        UserDataHooks.Current = new GameRecordHooks();
        DataManager.Instance.Clear();
        if (world.DataFolder is { } folder)
            DataStore.Instance.Initialize(folder.Root);
        if (world.Preferences is not null)
        {
            // The device bridges answer on the world they were made in.
            VrelDeviceCommonInfoFetcher.commonInfo = new DeviceCommonInfoDesktop();
            DebugService.Instance.InitDebugService();
            VrelUserInfoCache.Instance.Reattach();
            VrelConfigCache.Instance.Reattach();
            MonetizationAppsFlyerManager.Instance.Reattach();

            // The device facade answers through a world's dispatcher and preferences: this world's.
            VrelDeviceInfo.VrelDeviceCommonInfoFetcher.commonInfo = new VrelDeviceInfo.DeviceCommonInfoDesktop();
        }

        UnlockService.Instance.Reset();
        ShopService.Instance.Reset();
        VideoAdsService.Instance.Reset();
        VrelIAPController.Instance.Reset();
    }

    private static void MakeCurrentForThreads(World world)
    {
        if (!World.HasCurrent || !ReferenceEquals(World.Current, world))
            world.MakeCurrent();
    }

    private static void BuildLoadingScene(Scene scene)
    {
        new GameObject(nameof(GameService)).AddComponent<GameService>();
        UILoadingDialog.Create();
    }

    /// <summary>The device clocks as the engine's clock reads them, so headless runs control them too.</summary>
    private sealed class WorldDeviceClock(IClock clock) : IDeviceClock
    {
        public DateTime UtcNow => clock.UtcNow;

        public DateTime LocalNow => clock.LocalNow;
    }
}
