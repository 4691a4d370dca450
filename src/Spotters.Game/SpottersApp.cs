using Spotters.Engine;
using Spotters.Game.App;

namespace Spotters.Game;

/// <summary>Puts the game into a world: its scenes, then the first scene.</summary>
public static class SpottersApp
{
    public const string LoadingScene = "LoadingScene";
    public const string MainScene = "MainScene";

    public static void Install(World world)
    {
        world.Scenes.Register(LoadingScene, BuildLoadingScene);
        world.Scenes.Register(MainScene, static _ => { });
        world.Scenes.LoadScene(LoadingScene);
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var loading = new GameObject("UILoadingDialog");
        loading.AddComponent<LoadingScreenView>();
    }
}
