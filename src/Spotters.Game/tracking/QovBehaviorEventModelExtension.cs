/*
 * Adds named fields to a behaviour event through chained calls and hands the finished event to
 * tracking. The builders write into the model they receive and return that same instance, so a
 * chain adds its fields first and ends with Send, which returns nothing. Where two builders share
 * a field name, the later call replaces the value but keeps the field's first position. Some
 * builders also read the current user, the content tables or the game clock, and record the state
 * at the moment they are called.
 */
using System.Globalization;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Play.Competition;
using Spotters.Game.Services;

namespace Spotters.Game.Tracker;

/// <summary>The chainable builders and field helpers of behaviour events, and the end of the chain.</summary>
public static class QovBehaviorEventModelExtension
{
    /// <summary>Ends the chain: tracking keeps the event while the sampling gate is open.</summary>
    public static void Send(this QovBehaviorEventModel model) => TrackService.Instance.TrackBehaviorEvent(model);

    public static QovBehaviorEventModel AppLaunch(this QovBehaviorEventModel model, string from, long interval) =>
        model.Set("from", from).Set("interval", interval);

    public static QovBehaviorEventModel SuccessLoading(this QovBehaviorEventModel model, long loading_time) =>
        model.Set("loading_time", loading_time);

    public static QovBehaviorEventModel UserGuide(this QovBehaviorEventModel model, string step) => model.Set("guide_moment", step);

    /// <summary>
    /// Writes the same field as UserGuide, so only the event name given to the model can tell the
    /// two apart.
    /// </summary>
    public static QovBehaviorEventModel UserGuideUniq(this QovBehaviorEventModel model, string step) => model.Set("guide_moment", step);

    public static QovBehaviorEventModel GameStateBackground(this QovBehaviorEventModel model, CompetitionInfo? info) => model.WithContext(info);

    /// <summary>
    /// The context goes in first, so the failure fields follow the level fields; with a null info
    /// only the four failure fields are added.
    /// </summary>
    public static QovBehaviorEventModel FailInstallPicture(this QovBehaviorEventModel model, CompetitionInfo? info, int fail_image_id, int fail_times, string fail_reason, long install_time) =>
        model.WithContext(info).Set("fail_image_id", fail_image_id).Set("fail_times", fail_times).Set("fail_reason", fail_reason).Set("install_time", install_time);

    /// <summary>
    /// A null product_id is still stored, so the field is present with no value rather than absent.
    /// </summary>
    public static QovBehaviorEventModel SuccessBuyIap(this QovBehaviorEventModel model, CompetitionInfo? info, string from, int level_cd_time, string? product_id, double price) =>
        model.WithContext(info).Set("from", from).Set("level_cd_time", level_cd_time).Set("product_id", product_id).Set("price", price);

    /// <summary>
    /// Delegates to SuccessBuyIap to keep both purchase events on the same fields in the same
    /// order; a field added there appears here too.
    /// </summary>
    public static QovBehaviorEventModel CheckBuyIap(this QovBehaviorEventModel model, CompetitionInfo? info, string from, int level_cd_time, string? product_id, double price) =>
        model.SuccessBuyIap(info, from, level_cd_time, product_id, price);

    /// <summary>The level-in-play context, field by field; nothing outside a level.</summary>
    public static QovBehaviorEventModel WithContext(this QovBehaviorEventModel model, CompetitionInfo? info)
    {
        // Outside a level the context fields stay absent instead of being set to zero, and any set
        // earlier on this model remain.
        if (info is null)
            return model;
        return model.Set("level_type", info.level_type).Set("round", info.round).Set("pictures", info.pictures)
            .Set("coefficient", info.coefficient).Set("robot", info.robot).Set("diffs", info.diffs).Set("level_id", info.level_id);
    }

    public static QovBehaviorEventModel GetCoins(this QovBehaviorEventModel model, string change_reason, int change_nums) =>
        model.Set("change_reason", change_reason).Set("change_nums", change_nums);

    /// <summary>
    /// The amount is stored as passed, with no sign applied; the reason and amount share their
    /// field names with GetCoins.
    /// </summary>
    public static QovBehaviorEventModel UseCoins(this QovBehaviorEventModel model, string change_reason, int change_nums, int level_cd_time) =>
        model.Set("change_reason", change_reason).Set("change_nums", change_nums).Set("level_cd_time", level_cd_time);

    public static QovBehaviorEventModel ImproveCharacter(this QovBehaviorEventModel model, int character_level, int coins_nums) =>
        model.Set("character_level", character_level).Set("coins_nums", coins_nums);

    /// <summary>
    /// Also writes level_id, as WithContext does, so if both are used on one model the later call
    /// decides its value.
    /// </summary>
    public static QovBehaviorEventModel FailDailytask(this QovBehaviorEventModel model, int data_version, int dailytask_pictures, int dailytask_level, string level_range, int level_id, long use_time, int fail_times) =>
        model.Set("data_version", data_version).Set("dailytask_pictures", dailytask_pictures).Set("dailytask_level", dailytask_level)
            .Set("level_range", level_range).Set("level_id", level_id).Set("use_time", use_time).Set("fail_times", fail_times);

    public static QovBehaviorEventModel WithChallengeWay(this QovBehaviorEventModel model, string way) => model.Set("challenge_way", way);

    public static QovBehaviorEventModel WithFinishTimes(this QovBehaviorEventModel model, int times) => model.Set("finish_times", times);

    /// <summary>
    /// A null sequence still sets the field, to empty text, which keeps it distinct from the "{}"
    /// of an empty one.
    /// </summary>
    public static QovBehaviorEventModel WithFinishImageId(this QovBehaviorEventModel model, IEnumerable<int>? ids) => model.Set("finish_image_id", BraceList(ids));

    public static QovBehaviorEventModel WithDiffUnfoundId(this QovBehaviorEventModel model, IEnumerable<int>? ids) => model.Set("diff_unfound_id", BraceList(ids));

    public static QovBehaviorEventModel WithDiffFoundId(this QovBehaviorEventModel model, IEnumerable<int>? ids) => model.Set("diff_found_id", BraceList(ids));

    public static QovBehaviorEventModel WithDiffUnfoundNum(this QovBehaviorEventModel model, int count) => model.Set("diff_unfound_num", count);

    public static QovBehaviorEventModel WithRobotDiffsNotfound(this QovBehaviorEventModel model, int count) => model.Set("robot_diffs_notfound", count);

    public static QovBehaviorEventModel WithRobotImageId(this QovBehaviorEventModel model, int imageId) => model.Set("robot_image_id", imageId);

    public static QovBehaviorEventModel WithStatus(this QovBehaviorEventModel model, string status) => model.Set("status", status);

    public static QovBehaviorEventModel WithTimedChallengeId(this QovBehaviorEventModel model, int id) => model.Set("timed_challenge_id", id);

    /// <summary>
    /// Packs the day and the level into one number: level 3 on TodayId 12 gives 12003. Without a
    /// current user the day counts as 0 and the plain level id is sent. Day and level can be told
    /// apart only while level ids stay below 1000.
    /// </summary>
    public static QovBehaviorEventModel WithTimedChallengeLevelId(this QovBehaviorEventModel model, int levelId) =>
        model.Set("tm_level_id", levelId + ((UserDataAccess.Current?.TimedChallengeData.TodayId ?? 0) * 1000));

    public static QovBehaviorEventModel WithCompleteTimedChallengeLevel(this QovBehaviorEventModel model, int count) => model.Set("complete_tm_level", count);

    /// <summary>
    /// A picture the content tables do not know is reported as difficulty 0.
    /// </summary>
    public static QovBehaviorEventModel WithImageDifficult(this QovBehaviorEventModel model, int imageId) =>
        model.Set("image_difficult", DataManager.Instance.GetImageDetail(imageId)?.ImageDifficult ?? 0);

    /// <summary>
    /// Uses the whole span in minutes, hours included, and the cast drops the fraction: 2 h 5 min
    /// 30 s left gives 125.
    /// </summary>
    public static QovBehaviorEventModel WithDaySurplusTime(this QovBehaviorEventModel model) =>
        model.Set("time_remaining", (int)TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds).TotalMinutes);

    public static QovBehaviorEventModel WithLevelStar(this QovBehaviorEventModel model, int stars) => model.Set("level_star", stars);

    public static QovBehaviorEventModel WithLevelScore(this QovBehaviorEventModel model, int score) => model.Set("level_score", score);

    /// <summary>Today's progress: one "collected_required" entry per piece of the day, joined by "/"; "{}" without a day.</summary>
    public static QovBehaviorEventModel WithDailytaskProgress(this QovBehaviorEventModel model, DailyChallengeDayData? day)
    {
        // The pattern catches both a null day and a day without a config.
        if (day?.DailyChallengeConfig is not { } config)
            return model.Set("dailytask_progress", "{}");
        // A config with a null or empty list yields no entries and so an empty text, not the "{}"
        // of a missing day. The query is lazy and runs in the join below.
        var entries = (config.ChallengeDatas ?? []).Select(need =>
        {
            // A piece the player does not hold counts as 0. The count is not capped at the need,
            // so 7 held of 5 gives "7_5".
            var owned = day.TryGetProp(need.PropId, out var prop) ? prop!.PropNum : 0;
            return string.Create(CultureInfo.InvariantCulture, $"{owned}_{need.PropNum}");
        });
        // With needs of 5 and 3, and 2 and 0 held, the result is "2_5/0_3".
        return model.Set("dailytask_progress", string.Join('/', entries));
    }

    /// <summary>The pool of unfinished pictures by difficulty, "{difficulty:count,...}"; empty without a pool.</summary>
    public static QovBehaviorEventModel WithNotFinishImage(this QovBehaviorEventModel model)
    {
        // Four pictures of difficulty 1 and two of difficulty 3 give "{1:4,3:2}", in the pool's
        // own order. A difficulty whose list is empty is still written, with count 0.
        var pool = DataManager.Instance.NotFinishedDifficultIdList;
        return model.Set("not_finish_image", pool is null || pool.Count == 0
            ? string.Empty
            : "{" + string.Join(',', pool.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}:{p.Value.Count}"))) + "}");
    }

    /// <summary>"{3,7,12}", "{}" for an empty list, the empty text for none.</summary>
    public static string BraceList(IEnumerable<int>? ids) =>
        ids is null ? string.Empty : "{" + string.Join(',', ids.Select(i => i.ToString(CultureInfo.InvariantCulture))) + "}";
}
