using Spotters.Engine.Rendering;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The competitors' panels: their avatars and the rank queue.</summary>
public sealed partial class UIPlayScreenDialog
{
    /// <summary>Rank moves waiting to be played, one group a frame.</summary>
    public int QueuedRankAnims => _animQueue.Count;

    /// <summary>A social avatar arrived: the panel of that social id shows it.</summary>
    public void OnLeaderBoardUserHeadDownloadEvent(int userId, string snsId, ITexture texture)
    {
        foreach (var panel in _playerLevelDifferencePanels)
            panel.RefreshHead(userId, snsId, texture);
    }
}
