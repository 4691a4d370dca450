namespace Spotters.Game.Data.Content;

/// <summary>Constants shared by the level flow, the shop and the screens.</summary>
public static class GameConstant
{
    /// <summary>Price of a hint in a main level.</summary>
    public const int PROMPT_COST_COIN = 10;

    /// <summary>Price of skipping the cool-down with coins.</summary>
    public const int CANCEL_CD_COST_COIN = 30;

    /// <summary>Length of the cool-down after a lost or abandoned level.</summary>
    public const int GAME_CD_MINUTES = 12;

    /// <summary>Coins granted at the first start.</summary>
    public const int FIRST_LAUNCH_COINS = 30;

    public const string FROM_QUICK_PLAY = "quick_play";
    public const string FROM_LEVEL_BUTTON = "level_button";
    public const string FROM_CONTINUE = "continue";
    public const string FROM_CD_TIME = "cd_time";
    public const string FROM_TM_LEVEL_BUTTON = "tm_level_button";

    public const string WAY_PLAY_DIRECT = "play_direct";
    public const string WAY_SKIP_CD = "skip_cd";

    public const string CD_REASON_FAIL_LEVEL = "fail_level";
    public const string CD_REASON_QUIT_GAME = "quit_game";
}
