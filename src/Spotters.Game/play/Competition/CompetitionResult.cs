namespace Spotters.Game.Play.Competition;

/// <summary>The settlement of one group in one round.</summary>
public sealed class CompetitionResult
{
    public int WinPlayerId;
    public bool SelfPlayerWin;
    public bool SelfEliminated;
    public CharacterBase? EliminatedCharacter;
    public CharacterBase? WinCharacter;
    public int LevelRoundIndex;
}
