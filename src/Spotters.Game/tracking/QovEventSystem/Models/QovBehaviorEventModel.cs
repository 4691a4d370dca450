namespace Spotters.Game.QovEventSystem;

/// <summary>
/// One behaviour event: the common state of the player, then the event's own fields, written in this order. A field left
/// at its zero value (0, false, empty text) is not sent, so senders cannot report a true zero.
/// </summary>
public sealed class QovBehaviorEventModel : QovEventModel
{
    /// <summary>The backend's user type, mapped for tracking ("money_user", "good_user", "lady_user"); empty until sign-in.</summary>
    public string user_type = string.Empty;

    /// <summary>Milliseconds from the first start of the app on this device to now.</summary>
    public long retention_time;

    /// <summary>The user's behaviour group, 0 to 99.</summary>
    public int user_eventdata_group;

    /// <summary>Version of the level table as the content download service reports it; absent when it reports none.</summary>
    public string levelinfo_version = string.Empty;

    /// <summary>The player's coins.</summary>
    public int curr_coins;

    /// <summary>The highest level id passed.</summary>
    public int curr_level;

    /// <summary>The player's leaderboard rank; -1 without leaderboard data.</summary>
    public int curr_rank;

    /// <summary>Total pictures the player has played.</summary>
    public int picture_nums;

    /// <summary>Total levels the player has played.</summary>
    public int level_nums;

    /// <summary>The player's leaderboard score; 0 without leaderboard data.</summary>
    public int curr_score;

    /// <summary>The player level.</summary>
    public int curr_character_level;

    /// <summary>Stars collected in the current chapter.</summary>
    public int curr_star;

    /// <summary>Keys collected in the current chapter.</summary>
    public int curr_key;

    /// <summary>The game mode ("playing", "cd_time", "map_view").</summary>
    public string status = string.Empty;

    /// <summary>The current chapter.</summary>
    public int curr_chapter;

    /// <summary>Total minutes played, rounded down to a multiple of 3.</summary>
    public int play_time;

    /// <summary>Where the screen or action was opened from.</summary>
    public string from = string.Empty;

    /// <summary>Seconds since the last launch or background (app launch).</summary>
    public long interval;

    /// <summary>Loading duration in milliseconds.</summary>
    public long loading_time;

    /// <summary>Step of the first-level guide.</summary>
    public string guide_moment = string.Empty;

    /// <summary>Level id (timed challenge: level id + today's challenge id × 1000).</summary>
    public int level_id;

    /// <summary>The level's tracking type ("knockout", "playoff", "timed_challenge").</summary>
    public string level_type = string.Empty;

    /// <summary>The round number.</summary>
    public int round;

    /// <summary>Pictures in the round.</summary>
    public int pictures;

    /// <summary>The level's difficulty coefficient.</summary>
    public int coefficient;

    /// <summary>Opponent figure of the tracking context.</summary>
    public int robot;

    /// <summary>Differences of the current picture.</summary>
    public int diffs;

    /// <summary>Level, round and picture of the tracking context, joined by "_".</summary>
    public string level_round_picture = string.Empty;

    /// <summary>Ids of the differences not yet found, brace form.</summary>
    public string diff_unfound_id = string.Empty;

    /// <summary>Ids of the differences found, brace form.</summary>
    public string diff_found_id = string.Empty;

    /// <summary>Number of differences not yet found.</summary>
    public int diff_unfound_num;

    /// <summary>Differences the leading opponent has not found yet.</summary>
    public int robot_diffs_notfound;

    /// <summary>"on" or "off".</summary>
    public string sound_status = string.Empty;

    /// <summary>"on" or "off".</summary>
    public string music_status = string.Empty;

    /// <summary>Chosen avatar.</summary>
    public int profile_id;

    /// <summary>Chosen player name.</summary>
    public string name = string.Empty;

    /// <summary>Player level shown or reached.</summary>
    public int character_level;

    /// <summary>Coins of the event.</summary>
    public int coins_nums;

    /// <summary>Chapter chest (1-based).</summary>
    public int box_id;

    /// <summary>Reward of an opened chest.</summary>
    public string reward_content = string.Empty;

    /// <summary>Reason of a coin or rank change.</summary>
    public string change_reason = string.Empty;

    /// <summary>End of the leaderboard season (event time format).</summary>
    public string rank_end_time = string.Empty;

    /// <summary>Final season rank.</summary>
    public int final_rank;

    /// <summary>Final season score.</summary>
    public int final_score;

    /// <summary>Cool-down minutes.</summary>
    public int level_cd_time;

    /// <summary>Cool-down reason.</summary>
    public string cd_reason = string.Empty;

    /// <summary>Purchase product id.</summary>
    public string product_id = string.Empty;

    /// <summary>Purchase price in US dollars.</summary>
    public double price;

    /// <summary>Amount of a coin or rank change.</summary>
    public int change_nums;

    /// <summary>How the level was entered ("play_direct", "skip_cd").</summary>
    public string challenge_way = string.Empty;

    /// <summary>Ids of the pictures the player finished, brace form.</summary>
    public string finish_image_id = string.Empty;

    /// <summary>Stars earned in the level.</summary>
    public int level_star;

    /// <summary>Score of the level.</summary>
    public int level_score;

    /// <summary>Hints used in the level.</summary>
    public int level_use_tips;

    /// <summary>Time spent in the level.</summary>
    public long level_use_time;

    /// <summary>How often the level was passed.</summary>
    public int finish_times;

    /// <summary>Failure count of the event.</summary>
    public int fail_times;

    /// <summary>Picture of a failure.</summary>
    public int fail_image_id;

    /// <summary>Reason of a failure.</summary>
    public string fail_reason = string.Empty;

    /// <summary>Picture the player quit on.</summary>
    public int quit_image_id;

    /// <summary>"success" or "fail".</summary>
    public string result = string.Empty;

    /// <summary>Level and round of the tracking context, joined by "_".</summary>
    public string level_round = string.Empty;

    /// <summary>Stars of the round.</summary>
    public int round_star;

    /// <summary>Score of the round.</summary>
    public int round_score;

    /// <summary>Picture started.</summary>
    public int start_image_id;

    /// <summary>Picture completed.</summary>
    public int complete_image_id;

    /// <summary>Differences found on the completed picture.</summary>
    public int find_diffs;

    /// <summary>Hints used on the picture.</summary>
    public int picture_use_tips;

    /// <summary>Wrong taps on the picture.</summary>
    public int wrong_click;

    /// <summary>Wrong-tap warnings on the picture.</summary>
    public int warning_notice;

    /// <summary>Time spent on the picture.</summary>
    public long picture_use_time;

    /// <summary>Picture id.</summary>
    public int image_id;

    /// <summary>Difference id.</summary>
    public int diff_id;

    /// <summary>How often the screen was shown.</summary>
    public int show_times;

    /// <summary>The player's answer to the third warning.</summary>
    public string answer = string.Empty;

    /// <summary>Picture download time in milliseconds.</summary>
    public long install_time;

    /// <summary>Reason of the connection-failure screen.</summary>
    public string retry_reason = string.Empty;

    /// <summary>Retries so far.</summary>
    public int retry_times;

    /// <summary>Picture the opponents are on.</summary>
    public int robot_image_id;

    /// <summary>Why the hint guide was removed.</summary>
    public string remove_reason = string.Empty;

    /// <summary>How long the hint guide was shown.</summary>
    public long lasting_time;

    /// <summary>Chapter unlocked.</summary>
    public int chapter_id;

    /// <summary>Picture in play when the shop was used.</summary>
    public int iap_image_id;

    /// <summary>State of the daily-bonus page.</summary>
    public string page_status = string.Empty;

    /// <summary>Daily-bonus day.</summary>
    public int day;

    /// <summary>How often the reward was claimed.</summary>
    public int claim_times;

    /// <summary>Progress of today's daily challenge.</summary>
    public string dailytask_progress = string.Empty;

    /// <summary>Daily-challenge chest progress ("{0}/{1}").</summary>
    public string finish_days = string.Empty;

    /// <summary>Version of the daily-challenge data (senders pass 1).</summary>
    public int data_version;

    /// <summary>Pictures of the daily task.</summary>
    public int dailytask_pictures;

    /// <summary>Level of the daily task.</summary>
    public int dailytask_level;

    /// <summary>Level range of the daily task.</summary>
    public string level_range = string.Empty;

    /// <summary>Time used (daily task: seconds; video: watching time).</summary>
    public long use_time;

    /// <summary>How often the daily-challenge chest was opened.</summary>
    public int open_times;

    /// <summary>Wrong taps on the picture.</summary>
    public int picture_wrong_times;

    /// <summary>Where a rewarded video is shown ("cd", "freecoin", "timed_challenge").</summary>
    public string place = string.Empty;

    /// <summary>Ad network of the video.</summary>
    public string ad_platform = string.Empty;

    /// <summary>Placement id of the video.</summary>
    public string placement_id = string.Empty;

    /// <summary>Whether the video earned its reward.</summary>
    public bool has_reward;

    /// <summary>State of the shop's free-coin offer.</summary>
    public string freecoin_status = string.Empty;

    /// <summary>How the cool-down can be skipped ("video", "coins").</summary>
    public string cd_type = string.Empty;

    /// <summary>Load state of the video when clicked.</summary>
    public string video_status = string.Empty;

    /// <summary>Pool of unfinished pictures by difficulty.</summary>
    public string not_finish_image = string.Empty;

    /// <summary>Difficulty of the picture.</summary>
    public int image_difficult;

    /// <summary>Whole minutes left until local midnight.</summary>
    public int time_remaining;

    /// <summary>Today's timed-challenge id.</summary>
    public int timed_challenge_id;

    /// <summary>Timed-challenge levels passed today.</summary>
    public int complete_tm_level;

    /// <summary>Timed-challenge level id + today's id × 1000.</summary>
    public int tm_level_id;

    /// <summary>How the timed level was prolonged ("video", "coin").</summary>
    public string prelong_type = string.Empty;

    /// <summary>Prolongations of the timed level.</summary>
    public int prelong_times;

    /// <summary>Timed challenges completed so far.</summary>
    public int complete_times;

    /// <summary>Seconds taken off for a wrong tap.</summary>
    public int deduct_time;

    /// <summary>State of the timed challenge (close, open_not_in, open_uncomplete, complete, fail).</summary>
    public string timed_chanllenge_status = string.Empty;
}
