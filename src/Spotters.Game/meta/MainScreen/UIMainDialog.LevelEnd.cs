using Spotters.Game.Meta.MainScreen.Map;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>What the level-end sequence asks of the main screen beyond its reward animations.</summary>
public sealed partial class UIMainDialog
{
    /// <summary>The player marker goes from the played level's button to the next one; nothing when either is missing.</summary>
    public void PlayPlayerInfoMovePos(LevelItem? levelItem, LevelItem? nextLevelItem)
    {
        if (levelItem is null || nextLevelItem is null || _levelPlayerInfoItem is not { } marker)
            return;
        marker.anchoredPosition = nextLevelItem.GetLevelPlayerInfoItemAnchoredPos();
    }
}
