using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Game.Common;

namespace Spotters.Game.Meta;

/// <summary>
/// Social login and profile pictures. No social network is wired on the desktop yet: set-up completes at once and
/// no profile picture is known.
/// </summary>
public sealed class FacebookService : Singleton<FacebookService>
{
    /// <summary>Raised on the main thread when a profile picture was loaded: user id, social id, picture.</summary>
    public event Action<int, string, ITexture?>? onLeaderBoardUserHeadDownloadEvent;

    public bool IsInitialized { get; private set; }

    public void Init()
    {
        IsInitialized = true;
        Log.Info("[FacebookService] ready");
    }

    /// <summary>The profile picture of <paramref name="snsId"/> when in memory; none is, until social login comes.</summary>
    public ITexture? GetFBHead(int userId, string? snsId, bool downloadWhenLocalNoHead, bool reDownload) => null;

    /// <summary>A new run starts without set-up or listeners.</summary>
    public void Reset()
    {
        IsInitialized = false;
        onLeaderBoardUserHeadDownloadEvent = null;
    }

    internal void RaiseHeadDownloaded(int userId, string snsId, ITexture? head) => onLeaderBoardUserHeadDownloadEvent?.Invoke(userId, snsId, head);
}
