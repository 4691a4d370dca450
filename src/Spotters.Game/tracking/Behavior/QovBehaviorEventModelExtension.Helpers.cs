/*
 * Fills a behaviour-event model through chained extension calls that mutate the one instance
 * passed in, so a chain yields a single object, which Send hands to TrackService. Some helpers
 * just store their argument; others derive a value from the competition context, the game clock,
 * the current user's data or the picture pool. The private C and T helpers copy groups of context
 * fields at once, and the C ones get their level id from WithLevelId. Where two calls write the
 * same field, the later one wins.
 */
using System.Globalization;
using System.Text;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;
using Spotters.Game.Tracker;

namespace Spotters.Game.QovEventSystem;

/// <summary>
/// The chain of a behaviour event: <c>QovEventTrackHelper.Get(name)</c>, one builder named after the event, optional
/// <c>With...</c> helpers, then <see cref="Send"/>. Each step writes into the model it is given and returns it.
/// Main thread only: the list texts share one builder.
/// </summary>
public static partial class QovBehaviorEventModelExtension
{
    /// <summary>
    /// Borrowed by WithDailytaskProgress, WithNotFinishImage and BraceList. Each clears it first
    /// and takes its string before returning; calling one of them while another is still appending
    /// would wipe the unfinished text.
    /// </summary>
    private static readonly StringBuilder _cacheStringBuilder = new(512);

    public static void Send(this QovBehaviorEventModel model) => TrackService.Instance.TrackBehaviorEvent(model);

    public static QovBehaviorEventModel BehaviorName(this QovBehaviorEventModel model, string name)
    {
        model.event_name = name;
        return model;
    }

    /// <summary>The context's level id; in a timed challenge + today's timed-challenge id × 1000. Nothing without a context.</summary>
    public static QovBehaviorEventModel WithLevelId(this QovBehaviorEventModel model, CompetitionInfo? context)
    {
        // The field keeps whatever it held before, so a chain may pass a missing context without a
        // check.
        if (context is null)
            return model;
        // Challenge 305 with level 12 gives 305012. The two parts can be told apart again only
        // while level ids stay below 1000. With no user data the challenge id is 0, which leaves
        // the plain level id.
        model.level_id = context.CurLevelType == LevelType.TimedChallenge ? context.level_id + (TodayTimedChallengeId() * 1000) : context.level_id;
        return model;
    }

    /// <summary>Whole minutes from the game clock's local time to the next local midnight.</summary>
    public static QovBehaviorEventModel WithDaySurplusTime(this QovBehaviorEventModel model)
    {
        // Read once, so the date and the time subtracted from it belong to the same instant even
        // when midnight passes during the call.
        var now = QovEventTrackHelper.GameLocalNow();
        // The cast drops the fraction: at 22:30:45 there are 89.25 minutes left, stored as 89.
        // Exactly at midnight the result is 1440, and in the last minute of the day it is 0.
        model.time_remaining = (int)(now.Date.AddDays(1) - now).TotalMinutes;
        return model;
    }

    public static QovBehaviorEventModel WithTimedChallengeId(this QovBehaviorEventModel model, int id)
    {
        model.timed_challenge_id = id;
        return model;
    }

    public static QovBehaviorEventModel WithCompleteTimedChallengeLevel(this QovBehaviorEventModel model, int n)
    {
        model.complete_tm_level = n;
        return model;
    }

    public static QovBehaviorEventModel WithTimedChallengeLevelId(this QovBehaviorEventModel model, int levelId)
    {
        // Packs the id as WithLevelId does, but without looking at the level type, so the caller
        // decides that the level belongs to a timed challenge.
        model.tm_level_id = levelId + (TodayTimedChallengeId() * 1000);
        return model;
    }

    /// <summary>"{collected}_{needed}" per prop of the day's challenge, joined by "/"; "{}" without a day record.</summary>
    public static QovBehaviorEventModel WithDailytaskProgress(this QovBehaviorEventModel model, DailyChallengeDayData? dayData)
    {
        if (dayData is null)
        {
            model.dailytask_progress = "{}";
            return model;
        }

        var sb = _cacheStringBuilder.Clear();
        // A missing config or prop list counts as no props and ends in an empty string, unlike the
        // "{}" written when the day record itself is missing.
        foreach (var need in dayData.DailyChallengeConfig?.ChallengeDatas ?? [])
        {
            // No opening brace is written here, so a non-empty builder means a prop came before.
            if (sb.Length > 0)
                sb.Append('/');
            // A prop the record does not hold counts as 0, and the collected number is not capped
            // at the need. Holding 3 of 10 and none of 5 gives "3_10/0_5".
            var own = dayData.TryGetProp(need.PropId, out var prop) && prop is not null ? prop.PropNum : 0;
            sb.Append(CultureInfo.InvariantCulture, $"{own}_{need.PropNum}");
        }

        model.dailytask_progress = sb.ToString();
        return model;
    }

    public static QovBehaviorEventModel WithFinishTimes(this QovBehaviorEventModel model, int n)
    {
        model.finish_times = n;
        return model;
    }

    public static QovBehaviorEventModel WithDiffUnfoundId(this QovBehaviorEventModel model, IEnumerable<int>? ids)
    {
        model.diff_unfound_id = BraceList(ids);
        return model;
    }

    public static QovBehaviorEventModel WithDiffFoundId(this QovBehaviorEventModel model, IEnumerable<int>? ids)
    {
        model.diff_found_id = BraceList(ids);
        return model;
    }

    public static QovBehaviorEventModel WithFinishImageId(this QovBehaviorEventModel model, IEnumerable<int>? ids)
    {
        model.finish_image_id = BraceList(ids);
        return model;
    }

    public static QovBehaviorEventModel WithDiffUnfoundNum(this QovBehaviorEventModel model, int n)
    {
        model.diff_unfound_num = n;
        return model;
    }

    public static QovBehaviorEventModel WithRobotDiffsNotfound(this QovBehaviorEventModel model, int n)
    {
        model.robot_diffs_notfound = n;
        return model;
    }

    public static QovBehaviorEventModel WithRobotImageId(this QovBehaviorEventModel model, int id)
    {
        model.robot_image_id = id;
        return model;
    }

    public static QovBehaviorEventModel WithChallengeWay(this QovBehaviorEventModel model, string? text)
    {
        model.challenge_way = text ?? string.Empty;
        return model;
    }

    public static QovBehaviorEventModel WithLevelStar(this QovBehaviorEventModel model, int n)
    {
        model.level_star = n;
        return model;
    }

    public static QovBehaviorEventModel WithLevelScore(this QovBehaviorEventModel model, int n)
    {
        model.level_score = n;
        return model;
    }

    public static QovBehaviorEventModel WithStatus(this QovBehaviorEventModel model, string? text)
    {
        model.status = text ?? string.Empty;
        return model;
    }

    public static QovBehaviorEventModel WithCurrRank(this QovBehaviorEventModel model, int n)
    {
        model.curr_rank = n;
        return model;
    }

    public static QovBehaviorEventModel WithIAPImageId(this QovBehaviorEventModel model, int id)
    {
        model.iap_image_id = id;
        return model;
    }

    public static QovBehaviorEventModel WithImageDifficult(this QovBehaviorEventModel model, int imageId)
    {
        // Stores the difficulty looked up for the image, not the image id itself.
        model.image_difficult = QovEventTrackHelper.ImageDifficult(imageId);
        return model;
    }

    /// <summary>"{difficulty:unfinished count,...}" over the picture pool; empty without a pool.</summary>
    public static QovBehaviorEventModel WithNotFinishImage(this QovBehaviorEventModel model)
    {
        var pool = DataManager.Instance.NotFinishedDifficultIdList;
        if (pool is null || pool.Count == 0)
        {
            // An empty pool gives an empty string here, whereas BraceList turns an empty list into
            // "{}".
            model.not_finish_image = string.Empty;
            return model;
        }

        var sb = _cacheStringBuilder.Clear().Append('{');
        // The builder already holds the opening brace, so its length cannot show whether a comma
        // is due.
        var first = true;
        foreach (var (difficulty, ids) in pool)
        {
            if (!first)
                sb.Append(',');
            first = false;
            // A difficulty with a null id list is still written, with count 0: four ids under 1
            // and null under 2 give "{1:4,2:0}".
            sb.Append(CultureInfo.InvariantCulture, $"{difficulty}:{ids?.Count ?? 0}");
        }

        model.not_finish_image = sb.Append('}').ToString();
        return model;
    }

    /// <summary>"{3,7,12}"; "{}" for an empty list; "" (left out of the batch) for none.</summary>
    public static string BraceList(IEnumerable<int>? ids)
    {
        if (ids is null)
            return string.Empty;
        var sb = _cacheStringBuilder.Clear().Append('{');

        // The lists a find reports are read by index: a foreach over the interface boxed their enumerator, and each
        // id is written into the builder, not made a string first.
        if (ids is IReadOnlyList<int> list)
        {
            for (var i = 0; i < list.Count; i++)
                AppendId(sb, i, list[i]);
        }
        else
        {
            // Counts by hand because a plain sequence has no index, and AppendId needs one to
            // place the commas.
            var i = 0;
            foreach (var id in ids)
                AppendId(sb, i++, id);
        }

        return sb.Append('}').ToString();
    }

    /// <summary>
    /// The index serves only to put a comma before every id but the first; it is not written.
    /// </summary>
    private static void AppendId(StringBuilder sb, int index, int id)
    {
        if (index > 0)
            sb.Append(',');
        // Eleven characters hold the longest int, "-2147483648", so TryFormat cannot run out of
        // room and its result needs no check.
        Span<char> digits = stackalloc char[11];
        id.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        sb.Append(digits[..written]);
    }

    /// <summary>
    /// The timestamp is taken at the call, so the same context gives a different time later; 0
    /// stands for no context.
    /// </summary>
    private static long LevelUseTime(CompetitionInfo? context) => context is null ? 0 : context.LevelUseTime(TimeUtils.GetTimestamp());

    private static long ImageUseTime(CompetitionInfo? context) => context is null ? 0 : context.ImageUseTime(TimeUtils.GetTimestamp());

    /// <summary>
    /// Falls back to 0 when there is no current user data, which makes the packed ids equal the
    /// plain level ids.
    /// </summary>
    private static int TodayTimedChallengeId() => UserDataAccess.Current?.TimedChallengeData.TodayId ?? 0;

    // The tracking-context sets copied by the level builders; each C set ends with the level id.
    private static QovBehaviorEventModel C1(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is null)
            return m;
        m.level_type = c.level_type;
        m.round = c.round;
        m.pictures = c.pictures;
        m.diffs = c.diffs;
        m.coefficient = c.coefficient;
        return m.WithLevelId(c);
    }

    /// <summary>
    /// The fields of C1 plus robot.
    /// </summary>
    private static QovBehaviorEventModel C2(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is null)
            return m;
        m.level_type = c.level_type;
        m.round = c.round;
        m.pictures = c.pictures;
        m.coefficient = c.coefficient;
        m.robot = c.robot;
        m.diffs = c.diffs;
        return m.WithLevelId(c);
    }

    private static QovBehaviorEventModel C3(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is null)
            return m;
        // C2 returns the model it was given, so this assignment lands in m as well; the level id
        // is already set by then.
        m.C2(c).level_round_picture = c.level_round_picture;
        return m;
    }

    /// <summary>
    /// Carries the single image_id where C2 carries pictures.
    /// </summary>
    private static QovBehaviorEventModel C4(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is null)
            return m;
        m.level_round_picture = c.level_round_picture;
        m.level_type = c.level_type;
        m.round = c.round;
        m.image_id = c.image_id;
        m.coefficient = c.coefficient;
        m.robot = c.robot;
        m.diffs = c.diffs;
        return m.WithLevelId(c);
    }

    /// <summary>
    /// Same as C4 but leaves image_id untouched.
    /// </summary>
    private static QovBehaviorEventModel C5(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is null)
            return m;
        m.level_round_picture = c.level_round_picture;
        m.level_type = c.level_type;
        m.round = c.round;
        m.coefficient = c.coefficient;
        m.robot = c.robot;
        m.diffs = c.diffs;
        return m.WithLevelId(c);
    }

    private static QovBehaviorEventModel C6(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is null)
            return m;
        m.level_round_picture = c.level_round_picture;
        // The context's current image goes into iap_image_id here, not image_id as in C4.
        m.iap_image_id = c.image_id;
        m.level_type = c.level_type;
        m.round = c.round;
        m.pictures = c.pictures;
        m.coefficient = c.coefficient;
        m.robot = c.robot;
        m.diffs = c.diffs;
        m.picture_use_tips = c.picture_use_tips;
        m.picture_wrong_times = c.picture_wrong_times;
        return m.WithLevelId(c);
    }

    /// <summary>
    /// Copies diffs alone and, unlike the C sets, leaves the level id alone.
    /// </summary>
    private static QovBehaviorEventModel T1(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is not null)
            m.diffs = c.diffs;
        return m;
    }

    private static QovBehaviorEventModel T2(this QovBehaviorEventModel m, CompetitionInfo? c)
    {
        if (c is null)
            return m;
        m.diffs = c.diffs;
        // The source and target names differ: the context's timed_challenge_prelong_timed fills
        // prelong_times.
        m.prelong_times = c.timed_challenge_prelong_timed;
        return m;
    }
}
