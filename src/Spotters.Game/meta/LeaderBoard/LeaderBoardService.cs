using Spotters.Engine.Rendering;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>
/// The leaderboard service. What stands here so far is what the dialogs need of it: the built-in avatars, each
/// loaded on first use and kept for the rest of the run.
/// </summary>
public sealed class LeaderBoardService : MonoSingleton<LeaderBoardService>
{
    public const int PlayerHeadCount = 10;

    private readonly Dictionary<int, ITexture?> _heads = [];

    /// <summary>Hands built-in avatar <paramref name="headId"/> (0 to 9) to <paramref name="callback"/> before returning;
    /// null for another id or a picture that cannot be loaded.</summary>
    public void LoadPlayerHead(int headId, Action<ITexture?>? callback)
    {
        if (headId is < 0 or >= PlayerHeadCount)
        {
            callback?.Invoke(null);
            return;
        }

        if (!_heads.TryGetValue(headId, out var head))
        {
            head = AssetManager.Instance.Load<ITexture>(GameAssetPathConst.GetPlayerHeadTexturePath(headId)).GetAsset<ITexture>();
            _heads[headId] = head;
        }

        callback?.Invoke(head);
    }
}
