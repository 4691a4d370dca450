using System.Text.Json.Serialization;

namespace Spotters.Game.VrelClient;

public sealed class VrelMiscConfig
{
    public int event_open_level;
    public int free_stars;
    public int save_life_times = 2;
    public string? feedback_email;
    public int ad_sdk_event_percentage;
    public DevConfig? dev_config;
    public string? permanent_event_id;
    public AppUpgradeConfig? app_upgrade_config;
    public bool enable_fb_user_friends = true;

    /// <summary>Behaviour events are sent when the device's group (0..99) is below this.</summary>
    public int qov_behavior_weight = 100;
    public int internal_event_percentage = 100;
    public bool enable_shop_diamond = true;
    public bool enable_question = true;
    public LeaderBoardForenoticeConfig? leader_board_forenotice_config;
    public int daily_challenge_distribute_image_num = 18;
    public TimedChallengeConfig timed_challenge_config = new();
    public ModuleUnlockLevelData module_unlock_level_data = new();

    /// <summary>The picture key: the UTF-8 text of the AES key of the downloaded pictures; absent until a sign-in.</summary>
    public string? DQJ_OIU_ZXE_MTUKWEJGF;
}

public sealed class DevConfig
{
    public bool enable_debug_scene;
}

public sealed class AppUpgradeConfig
{
    public bool enable;
    public string? min_app_version;
}

public sealed class LeaderBoardForenoticeConfig
{
    public long leader_board_forenotice_end_timestamp;
    public bool enable;
}

public sealed class ModuleUnlockLevelData
{
    public int timed_challenge_level = 15;
}

public sealed class TimedChallengeConfig
{
    /// <summary>Hint prices by hints already bought; the last entry applies to every later hint.</summary>
    public int[] use_notice_cost_coins = [10, 15, 20];

    /// <summary>Seconds.</summary>
    public int fail_tap_subtract_time = 30;
    public int cost_coin_num_to_continue = 5;

    /// <summary>Seconds.</summary>
    public int cost_coin_add_time = 45;

    /// <summary>Seconds.</summary>
    public int cost_coin_add_extra_time = 30;
    public List<TimedChallengeLevelTimeData> level_time_array =
    [
        new(5, 90), new(6, 100), new(7, 105), new(8, 120), new(9, 135), new(10, 150),
    ];

    /// <summary>Seconds for a point count missing from the table; never read from or written to the JSON.</summary>
    [JsonIgnore]
    public int default_level_time = 90;

    public int GetLevelTime(int differencePointNum)
    {
        foreach (var row in level_time_array)
        {
            if (row is not null && row.difference_point_num == differencePointNum)
                return row.time;
        }

        return default_level_time;
    }
}

public sealed class TimedChallengeLevelTimeData
{
    public TimedChallengeLevelTimeData()
    {
    }

    public TimedChallengeLevelTimeData(int differencePointNum, int seconds)
    {
        difference_point_num = differencePointNum;
        time = seconds;
    }

    public int difference_point_num;

    /// <summary>Seconds.</summary>
    public int time;
}
