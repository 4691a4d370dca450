using Spotters.Engine.Rendering;
using Spotters.Game.Common;

namespace Spotters.Game.Meta.Social;

public delegate void LeaderBoardUserHeadDownloadHandler(int userId, string snsId, ITexture head);

/// <summary>
/// Social profile pictures. What stands here so far is what the dialogs need of it: pictures in memory, and a picture
/// saved earlier as "FBHeadTexture_" + social id, read from the data folder on the next frame and announced. There is
/// no social sign-in on the desktop, so nothing is downloaded.
/// </summary>
public sealed class FacebookService : MonoSingleton<FacebookService>
{
    public const string HeadFilePrefix = "FBHeadTexture_";

    private readonly Dictionary<string, ITexture> _heads = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    /// <summary>Raised on the main thread when a profile picture has become available.</summary>
    public event LeaderBoardUserHeadDownloadHandler? onLeaderBoardUserHeadDownloadEvent;

    /// <summary>Once at the game's first frame; with no social sign-in there is nothing more to set up.</summary>
    public void Init() => IsInitialized = true;

    /// <summary>The picture of <paramref name="snsId"/> when it is in memory; otherwise null, and a saved picture is
    /// read in the background and announced.</summary>
    public ITexture? GetFBHead(int userId, string? snsId, bool downloadWhenLocalNoHead, bool reDownload)
    {
        if (string.IsNullOrEmpty(snsId))
            return null;
        if (!reDownload && _heads.TryGetValue(snsId, out var head))
            return head;
        var file = HeadFilePrefix + snsId;
        if (World.DataFolder is { } data && IsSafeId(snsId) && data.Exists(file) && _loading.Add(snsId))
            World.Dispatcher.Post(() => LoadSaved(userId, snsId, file));
        return null;
    }

    /// <summary>Keeps a picture for its social id and announces it.</summary>
    public void SetFBHead(int userId, string snsId, ITexture head)
    {
        _heads[snsId] = head;
        onLeaderBoardUserHeadDownloadEvent?.Invoke(userId, snsId, head);
    }

    private void LoadSaved(int userId, string snsId, string file)
    {
        _loading.Remove(snsId);
        var bytes = World.DataFolder?.ReadAllBytes(file);
        if (bytes is null || World.Graphics?.LoadTexture(bytes, file) is not { } head)
            return;
        SetFBHead(userId, snsId, head);
    }

    // Social ids name files, so only plain ids may do so.
    private static bool IsSafeId(string snsId)
    {
        foreach (var c in snsId)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
                return false;
        }

        return true;
    }
}
