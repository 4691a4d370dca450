using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Tracker;

namespace Spotters.Game.QovEventSystem;

/// <summary>
/// Starts every behaviour event: a model with the player's common state filled in. While the sampling gate is closed
/// it hands out one shared model that is never sent, so a chain costs nothing.
/// </summary>
public static class QovEventTrackHelper
{
    public const string TimedChallengeClose = "close";
    public const string TimedChallengeOpenNotIn = "open_not_in";
    public const string TimedChallengeOpenUncomplete = "open_uncomplete";
    public const string TimedChallengeComplete = "complete";
    public const string TimedChallengeFail = "fail";

    private static readonly QovBehaviorEventModel _emptyQovBehaviorEventModel = new();
    private static string _cacheTimedChallengeStatus = string.Empty;

    /// <summary>The player's leaderboard entry as events report it (rank, score); null without leaderboard data.</summary>
    public static Func<(int Rank, int Score)?> LeaderBoardPlayer { get; set; } = static () => null;

    /// <summary>Whether the timed challenge is unlocked for the player.</summary>
    public static Func<bool> TimedChallengeUnlocked { get; set; } = static () => false;

    /// <summary>The game clock's local time, for the minutes left in the day.</summary>
    public static Func<DateTime> GameLocalNow { get; set; } = static () => World.Current.Time.LocalNow;

    /// <summary>The content tables' level-table version; none is recorded, so the field stays out.</summary>
    public static Func<string?> LevelInfoVersion { get; set; } = static () => null;

    public static string CachedTimedChallengeStatus => _cacheTimedChallengeStatus;

    internal static QovBehaviorEventModel EmptyModel => _emptyQovBehaviorEventModel;

    public static QovBehaviorEventModel Get(string name)
    {
        var model = Get();
        model.event_name = name;
        return model;
    }

    public static QovBehaviorEventModel Get()
    {
        var track = TrackService.Instance;
        if (!track.CheckBehaviorEvent())
            return _emptyQovBehaviorEventModel;

        var model = new QovBehaviorEventModel
        {
            user_type = track.UserType ?? string.Empty,
            retention_time = (long)(World.Current.Time.UtcNow - DateTime.UnixEpoch).TotalMilliseconds - track.InitTime,
            user_eventdata_group = track.QovBehaviorEventGroup,
        };
        var user = UserDataAccess.Current;
        if (user is null)
        {
            model.timed_chanllenge_status = TimedChallengeClose;
            return model;
        }

        var (rank, score) = LeaderBoardPlayer() ?? (-1, 0);
        var chapter = user.CurChapter;
        var chest = user.ChapterData.GetChapterChestData(chapter);
        model.levelinfo_version = LevelInfoVersion() ?? string.Empty;
        model.curr_coins = user.Coins;
        model.curr_level = user.MaxPassLevelId;
        model.curr_rank = rank;
        model.picture_nums = user.TotalPictureNum;
        model.level_nums = user.TotalLevelNum;
        model.curr_score = score;
        model.curr_character_level = user.PlayerLevel;
        model.curr_star = chest.ChapterStar;
        model.curr_key = chest.ChapterKey;
        model.status = user.GameMode ?? string.Empty;
        model.curr_chapter = chapter;
        model.play_time = (int)(user.TotalGameTimeMinute / 3 * 3);
        model.timed_chanllenge_status = _cacheTimedChallengeStatus = TimedChallengeStatus(user);
        return model;
    }

    private static string TimedChallengeStatus(UserData user)
    {
        var timed = user.TimedChallengeData;
        if (!TimedChallengeUnlocked() || !timed.TimedChallengeEnable)
            return TimedChallengeClose;
        if (!timed.TimedChallengeProgressData.HasEnterMap)
            return TimedChallengeOpenNotIn;
        return timed.TimedChallengeState switch
        {
            TimedChallengeState.Ongoing => TimedChallengeOpenUncomplete,
            TimedChallengeState.Successful or TimedChallengeState.Claimed => TimedChallengeComplete,
            TimedChallengeState.Fail => TimedChallengeFail,
            _ => TimedChallengeClose,
        };
    }

    /// <summary>The picture's difficulty from the content tables; 0 when they do not know it.</summary>
    internal static int ImageDifficult(int imageId) => DataManager.Instance.GetImageInfo(imageId)?.ImageDifficult ?? 0;
}
