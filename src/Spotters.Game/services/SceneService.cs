using System.Collections;
using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.Services;

/// <summary>Loads a scene on top of the loaded ones, as a routine the caller waits on.</summary>
public sealed class SceneService : MonoSingleton<SceneService>
{
    /// <summary>Ends at once when the load is already done; otherwise checks once a frame, with no time-out.</summary>
    public IEnumerator LoadSceneAdditive(string sceneName)
    {
        var operation = World.Scenes.LoadSceneAsync(sceneName);
        while (!operation.isDone)
            yield return null;
    }
}
