using System.Globalization;
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Play.Competition;

/// <summary>The tracking context of the level in play, whose fields behaviour events copy.</summary>
public sealed class CompetitionInfo
{
    public const string KnockoutTypeName = "knockout";
    public const string PlayoffTypeName = "playoff";
    public const string TimedChallengeTypeName = "timed_challenge";

    public int level_id;
    public string level_type = string.Empty;
    public LevelType CurLevelType;
    public int round;
    public int curr_round_index;
    public int image_id;
    public int image_index = 1;
    public int coefficient;
    public int robot;
    public int diffs;
    public int pictures;
    public int picture_use_tips;
    public int picture_wrong_times;
    public int wrong_click;
    public int warning_notice;
    public int level_use_tips;
    public long level_begin_time;
    public long image_begin_time;
    public int retry_times;
    public int timed_challenge_prelong_timed;

    /// <summary>Picture id to its download clock.</summary>
    public readonly Dictionary<int, ImageDownloadInfo> ImageDownloadInfos = [];

    private string _level_round_picture = string.Empty;
    private string _level_round = string.Empty;

    /// <summary>Level part, round and picture (both 1-based) joined by "_".</summary>
    public string level_round_picture => _level_round_picture;

    public string level_round => _level_round;

    public static string LevelTypeName(LevelType type) => type switch
    {
        LevelType.FinalElimination => KnockoutTypeName,
        LevelType.Championship => PlayoffTypeName,
        LevelType.TimedChallenge => TimedChallengeTypeName,
        _ => string.Empty,
    };

    /// <summary>Whole seconds since the level started, on the device's UTC clock.</summary>
    public long level_use_time => LevelUseTime(TimeUtils.GetTimestamp());

    /// <summary>Whole seconds since the picture started, on the device's UTC clock.</summary>
    public long image_use_time => ImageUseTime(TimeUtils.GetTimestamp());

    /// <summary>Whole seconds since the level started.</summary>
    public long LevelUseTime(long nowUtcMs) => (nowUtcMs - level_begin_time) / 1000;

    /// <summary>Whole seconds since the picture started.</summary>
    public long ImageUseTime(long nowUtcMs) => (nowUtcMs - image_begin_time) / 1000;

    /// <summary>Rebuilds the two texts; a timed challenge's level part is today's id x 1000 + the level.</summary>
    public void RefreshTexts(int timedChallengeTodayId)
    {
        var levelPart = CurLevelType == LevelType.TimedChallenge ? (timedChallengeTodayId * 1000) + level_id : level_id;
        _level_round_picture = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", levelPart, curr_round_index, image_index);
        _level_round = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", levelPart, curr_round_index);
    }
}
