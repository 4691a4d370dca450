namespace Spotters.Game.Data.Content;

/// <summary>The values of the player record's game mode.</summary>
public static class GameMode
{
    public const string PLAYING_MODE = "playing";
    public const string CD_TIME_MODE = "cd_time";
    public const string MAP_VIEW_MODE = "map_view";
}
