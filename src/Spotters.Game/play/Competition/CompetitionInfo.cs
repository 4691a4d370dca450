using System.Globalization;
using Spotters.Game.Data.Content;

namespace Spotters.Game.Play.Competition;

/// <summary>
/// The tracking context of the level in play, copied into behaviour events. Round and picture are 0-based here and
/// 1-based in the texts; in a timed challenge the level part of the texts is today's id × 1000 + the level id.
/// </summary>
public sealed class CompetitionInfo
{
    public int level_id;
    public LevelType CurLevelType;

    /// <summary>"knockout", "playoff" or "timed_challenge".</summary>
    public string level_type = string.Empty;
    public int round;
    public int image_id;
    public int pictures;
    public int coefficient;
    public int robot;
    public int diffs;
    public int picture_use_tips;
    public int picture_wrong_times;
    public int wrong_click;
    public int warning_notice;
    public int level_use_tips;
    public int retry_times;

    /// <summary>Prolongations of the timed level.</summary>
    public int timed_challenge_prelong_timed;

    /// <summary>0-based picture of the round.</summary>
    public int picture_index;

    /// <summary>Today's timed-challenge id, for the level part of the texts.</summary>
    public int timed_challenge_today_id;

    /// <summary>Game-clock UTC time the level and the current picture started.</summary>
    public DateTime level_start_time;
    public DateTime image_start_time;

    /// <summary>The game clock the two durations are read from.</summary>
    public Func<DateTime> Clock { get; set; } = static () => Spotters.Engine.World.Current.Time.UtcNow;

    public string level_round_picture => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", LevelPart, round + 1, picture_index + 1);

    public string level_round => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", LevelPart, round + 1);

    /// <summary>Whole seconds since the level started.</summary>
    public long level_use_time => level_start_time == default ? 0 : (long)(Clock() - level_start_time).TotalSeconds;

    /// <summary>Whole seconds since the picture started.</summary>
    public long image_use_time => image_start_time == default ? 0 : (long)(Clock() - image_start_time).TotalSeconds;

    private int LevelPart => CurLevelType == LevelType.TimedChallenge ? (timed_challenge_today_id * 1000) + level_id : level_id;
}
