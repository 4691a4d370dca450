using Spotters.Game.Play.Competition;

namespace Spotters.Game.Services;

/// <summary>What the cool-down wait dialog (11) is opened with.</summary>
public sealed record UICDWaitViewModel(string From, int LevelId);

/// <summary>What the play screen (1) is opened with.</summary>
public sealed record UIPlayScreenViewModel(string From);

/// <summary>What the knockout loading screen (15) is opened with.</summary>
public sealed record FinalEliminationLevelLoadingViewModel(int LevelId, string From);

/// <summary>What the championship loading screen (17) is opened with.</summary>
public sealed record ChampionshipLevelLoadingViewModel(int LevelId, int LevelRoundIndex, string From);

/// <summary>What the round scoreboard (5) is opened with.</summary>
public sealed record LevelRoundScoreboardViewModel(int LevelId, int LevelRoundIndex, CompetitionResult Result);
