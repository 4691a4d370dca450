using Spotters.Engine;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>The main screen's leaderboard panel; its list arrives with the leaderboard screens.</summary>
public sealed class UILeaderBoardPanel : Behaviour
{
    /// <summary>How often the list was scrolled to the player's entry.</summary>
    public int LocateCount { get; private set; }

    public void LocateSelfPlayer() => LocateCount++;

    public void HideLeaderBoardPanel() => gameObject.SetActive(false);

    public void ShowLeaderBoardPanel() => gameObject.SetActive(true);
}
