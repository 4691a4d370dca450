/*
 * Fills the fields of a behaviour event before it is sent. A caller takes a model for an event
 * name, passes it through the fitting builder, may chain further calls and then sends it, as
 * ShopService does for purchases; nothing here sends the event. The builders change the model in
 * place, so a field they do not write keeps what it held. Null text becomes an empty string, and
 * numbers are stored as given. A CompetitionInfo may be null: counts read from it directly then
 * become 0, except in CompleteTimedPicture, which leaves its fields alone.
 */
using System.Globalization;
using Spotters.Game.Play.Competition;

namespace Spotters.Game.QovEventSystem;

// One builder per event: it writes the event's own fields and returns the same model.
public static partial class QovBehaviorEventModelExtension
{
    /// <summary>
    /// The interval is stored without conversion, so its unit is whatever the caller measured in.
    /// </summary>
    public static QovBehaviorEventModel AppLaunch(this QovBehaviorEventModel m, string? from, long interval)
    {
        m.from = from ?? string.Empty;
        m.interval = interval;
        return m;
    }

    /// <summary>
    /// The loading_time field is also filled by StartPlayPicture and StartTimedPicture; a change to
    /// its type or unit touches all three.
    /// </summary>
    public static QovBehaviorEventModel SuccessLoading(this QovBehaviorEventModel m, long loading_time)
    {
        m.loading_time = loading_time;
        return m;
    }

    /// <summary>
    /// Writes the same single field as UserGuideUniq. Which of the two events is meant is not
    /// recorded here, so it rests on the name the model was taken for.
    /// </summary>
    public static QovBehaviorEventModel UserGuide(this QovBehaviorEventModel m, string? guide_moment)
    {
        m.guide_moment = guide_moment ?? string.Empty;
        return m;
    }

    /// <summary>
    /// Has no values of its own: the context goes straight to C3, null included.
    /// </summary>
    public static QovBehaviorEventModel GameStateBackground(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.C3(context);
        return m;
    }

    public static QovBehaviorEventModel ShowSettingPage(this QovBehaviorEventModel m, string? from)
    {
        m.from = from ?? string.Empty;
        return m;
    }

    /// <summary>
    /// The status is free text and is not checked against a list, so a misspelt value goes into the
    /// event as it stands. SetMusic works alike but fills music_status, so the two never overwrite
    /// each other's status.
    /// </summary>
    public static QovBehaviorEventModel SetSound(this QovBehaviorEventModel m, string? from, string? sound_status)
    {
        m.from = from ?? string.Empty;
        m.sound_status = sound_status ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel SetMusic(this QovBehaviorEventModel m, string? from, string? music_status)
    {
        m.from = from ?? string.Empty;
        m.music_status = music_status ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel ShowProfilePage(this QovBehaviorEventModel m, string? from)
    {
        m.from = from ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel EditProfile(this QovBehaviorEventModel m, int profile_id)
    {
        m.profile_id = profile_id;
        return m;
    }

    public static QovBehaviorEventModel EditName(this QovBehaviorEventModel m, string? name)
    {
        m.name = name ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel ShowCharacterInfo(this QovBehaviorEventModel m, int character_level)
    {
        m.character_level = character_level;
        return m;
    }

    /// <summary>
    /// Two ints in a row: (7, 500) stores level 7 and 500 coins, and swapped arguments would
    /// compile just as well.
    /// </summary>
    public static QovBehaviorEventModel ImproveCharacter(this QovBehaviorEventModel m, int character_level, int coins_nums)
    {
        m.character_level = character_level;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel ShowBoxInfo(this QovBehaviorEventModel m, int box_id)
    {
        m.box_id = box_id;
        return m;
    }

    /// <summary>
    /// The reward text must arrive ready made; nothing is formatted or looked up from the box id.
    /// </summary>
    public static QovBehaviorEventModel ShowOpenBox(this QovBehaviorEventModel m, int box_id, string? reward_content)
    {
        m.box_id = box_id;
        m.reward_content = reward_content ?? string.Empty;
        return m;
    }

    /// <summary>
    /// The parameter is called chapter but lands in chapter_id, without any shift between 0-based
    /// and 1-based counting.
    /// </summary>
    public static QovBehaviorEventModel UnlockChapter(this QovBehaviorEventModel m, int chapter)
    {
        m.chapter_id = chapter;
        return m;
    }

    /// <summary>
    /// Hands the model back untouched, as the event adds no fields, yet can still stand in a call
    /// chain. A null model passes through here, while a builder that writes a field would throw on
    /// it.
    /// </summary>
    public static QovBehaviorEventModel ShowRankInfo(this QovBehaviorEventModel m) => m;

    /// <summary>
    /// Stores the signed change as passed; no sign is added or removed, so +3 and -3 stay distinct.
    /// </summary>
    public static QovBehaviorEventModel ChangeRank(this QovBehaviorEventModel m, int change_nums, string? change_reason, DateTime rank_end_time)
    {
        m.change_nums = change_nums;
        m.change_reason = change_reason ?? string.Empty;
        // The field holds text, so the time is formatted here. The invariant culture keeps the
        // device's language and calendar out of it: under a Thai culture a custom year pattern
        // could give 2567 for 2024.
        m.rank_end_time = rank_end_time.ToString(QovEventBaseData.qov_event_date_time_format, CultureInfo.InvariantCulture);
        return m;
    }

    /// <summary>
    /// ShowRankResult, ShowRankReward and GetRankReward write the same three fields in the same
    /// parameter order, so a field added to one probably concerns the others. For example (3, 1200,
    /// 50) stores rank 3, score 1200 and 50 coins.
    /// </summary>
    public static QovBehaviorEventModel ShowPrevWinners(this QovBehaviorEventModel m, int final_rank, int final_score, int coins_nums)
    {
        m.final_rank = final_rank;
        m.final_score = final_score;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel ShowRankResult(this QovBehaviorEventModel m, int final_rank, int final_score, int coins_nums)
    {
        m.final_rank = final_rank;
        m.final_score = final_score;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel ShowRankReward(this QovBehaviorEventModel m, int final_rank, int final_score, int coins_nums)
    {
        m.final_rank = final_rank;
        m.final_score = final_score;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel GetRankReward(this QovBehaviorEventModel m, int final_rank, int final_score, int coins_nums)
    {
        m.final_rank = final_rank;
        m.final_score = final_score;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel ClickLeaderButton(this QovBehaviorEventModel m, string? from)
    {
        m.from = from ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel ClickMeButton(this QovBehaviorEventModel m, string? from)
    {
        m.from = from ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel ShowNewRank(this QovBehaviorEventModel m) => m;

    /// <summary>
    /// The parameter free_coin_status lands in the field freecoin_status, spelt without the second
    /// underscore. Since from is written after C6, the argument is what the event ends up with.
    /// </summary>
    public static QovBehaviorEventModel ShowShopPage(this QovBehaviorEventModel m, CompetitionInfo? context, string? from, string? free_coin_status)
    {
        m.C6(context);
        m.freecoin_status = free_coin_status ?? string.Empty;
        m.from = from ?? string.Empty;
        return m;
    }

    /// <summary>
    /// Makes the same writes as SuccessBuyIap and CheckBuyIap, so the steps of one purchase can be
    /// compared field by field. Keep the three in line when a field is added.
    /// </summary>
    public static QovBehaviorEventModel ClickIap(this QovBehaviorEventModel m, CompetitionInfo? context, string? from, int level_cd_time, string? product_id, double price)
    {
        m.C6(context);
        m.from = from ?? string.Empty;
        m.level_cd_time = level_cd_time;
        m.product_id = product_id ?? string.Empty;
        m.price = price;
        return m;
    }

    /// <summary>
    /// ShopService uses this builder for both "success_buy_iap" and "check_buy_iap", each time on a
    /// newly taken model, so a change here shows in both events. It passes the player's CDMinutes
    /// as level_cd_time, or 0 without a player record, and the pack's own price.
    /// </summary>
    public static QovBehaviorEventModel SuccessBuyIap(this QovBehaviorEventModel m, CompetitionInfo? context, string? from, int level_cd_time, string? product_id, double price)
    {
        m.C6(context);
        m.from = from ?? string.Empty;
        m.level_cd_time = level_cd_time;
        m.product_id = product_id ?? string.Empty;
        m.price = price;
        return m;
    }

    /// <summary>
    /// Same body as SuccessBuyIap. ShopService does not come through here for its "check_buy_iap"
    /// event, so an edit made only in this method would not reach that event.
    /// </summary>
    public static QovBehaviorEventModel CheckBuyIap(this QovBehaviorEventModel m, CompetitionInfo? context, string? from, int level_cd_time, string? product_id, double price)
    {
        m.C6(context);
        m.from = from ?? string.Empty;
        m.level_cd_time = level_cd_time;
        m.product_id = product_id ?? string.Empty;
        m.price = price;
        return m;
    }

    /// <summary>
    /// The amount keeps the sign it is given: 100 is stored as 100, not as -100. GetCoins fills the
    /// same two change fields, so only the event and the reason text tell spending from earning.
    /// The cool-down time is written here but not in GetCoins.
    /// </summary>
    public static QovBehaviorEventModel UseCoins(this QovBehaviorEventModel m, string? change_reason, int change_nums, int level_cd_time)
    {
        m.change_reason = change_reason ?? string.Empty;
        m.change_nums = change_nums;
        m.level_cd_time = level_cd_time;
        return m;
    }

    public static QovBehaviorEventModel GetCoins(this QovBehaviorEventModel m, string? change_reason, int change_nums)
    {
        m.change_reason = change_reason ?? string.Empty;
        m.change_nums = change_nums;
        return m;
    }

    public static QovBehaviorEventModel ShowLevelInfo(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.C1(context);
        return m;
    }

    /// <summary>
    /// Shares its body with QuitLevelLoad, ShowLevelPlayingMethod and SuccessLoadLevel. In these
    /// four from comes before the context in the parameters, the reverse of the shop builders, and
    /// it is written before C1 runs.
    /// </summary>
    public static QovBehaviorEventModel ShowSimulatedPlayer(this QovBehaviorEventModel m, string? from, CompetitionInfo? context)
    {
        m.from = from ?? string.Empty;
        m.C1(context);
        return m;
    }

    public static QovBehaviorEventModel QuitLevelLoad(this QovBehaviorEventModel m, string? from, CompetitionInfo? context)
    {
        m.from = from ?? string.Empty;
        m.C1(context);
        return m;
    }

    public static QovBehaviorEventModel ShowLevelPlayingMethod(this QovBehaviorEventModel m, string? from, CompetitionInfo? context)
    {
        m.from = from ?? string.Empty;
        m.C1(context);
        return m;
    }

    public static QovBehaviorEventModel SuccessLoadLevel(this QovBehaviorEventModel m, string? from, CompetitionInfo? context)
    {
        m.from = from ?? string.Empty;
        m.C1(context);
        return m;
    }

    /// <summary>
    /// Takes a snapshot: the tips and the time are read from the context during this call, so call
    /// it before the context is reset or reused for another level.
    /// </summary>
    public static QovBehaviorEventModel UnlockLevel(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.C2(context);
        m.level_use_tips = context?.level_use_tips ?? 0;
        // The null fallback above covers only the tips. LevelUseTime receives the context as it
        // is, so it has to cope with null itself.
        m.level_use_time = LevelUseTime(context);
        return m;
    }

    /// <summary>
    /// The count comes before the image id here, while FailInstallPicture takes the image id first.
    /// Two failures on image 340 are (context, 2, 340, ...) here and (context, 340, 2, ...) there;
    /// as both are ints, the compiler does not notice a mix-up.
    /// </summary>
    public static QovBehaviorEventModel FailLevel(this QovBehaviorEventModel m, CompetitionInfo? context, int fail_times, int fail_image_id, string? fail_reason)
    {
        m.C3(context);
        m.level_use_tips = context?.level_use_tips ?? 0;
        m.level_use_time = LevelUseTime(context);
        m.fail_times = fail_times;
        m.fail_image_id = fail_image_id;
        m.fail_reason = fail_reason ?? string.Empty;
        return m;
    }

    /// <summary>
    /// The picture goes into quit_image_id, not image_id. Start, completion and failure likewise
    /// have their own fields (start_image_id, complete_image_id, fail_image_id), so a query on
    /// image_id alone misses these events.
    /// </summary>
    public static QovBehaviorEventModel QuitGame(this QovBehaviorEventModel m, CompetitionInfo? context, int quit_image_id)
    {
        m.C3(context);
        m.quit_image_id = quit_image_id;
        return m;
    }

    /// <summary>
    /// Star and score come from the caller and are not worked out from the context, so they must
    /// belong to the round the context still describes.
    /// </summary>
    public static QovBehaviorEventModel ShowRoundSettlement(this QovBehaviorEventModel m, string? result, CompetitionInfo? context, int round_star, int round_score)
    {
        m.result = result ?? string.Empty;
        // Copied here in addition to the C2 call; ShowLevelSettlement, which covers the whole
        // level, has no such line. A null context gives an empty string.
        m.level_round = context?.level_round ?? string.Empty;
        m.C2(context);
        m.round_star = round_star;
        m.round_score = round_score;
        return m;
    }

    public static QovBehaviorEventModel ShowLevelSettlement(this QovBehaviorEventModel m, string? result, CompetitionInfo? context)
    {
        m.result = result ?? string.Empty;
        m.C2(context);
        return m;
    }

    /// <summary>
    /// Both durations are longs side by side, loading first and installing second.
    /// StartTimedPicture takes them in the same order but stores the picture in image_id instead of
    /// start_image_id.
    /// </summary>
    public static QovBehaviorEventModel StartPlayPicture(this QovBehaviorEventModel m, CompetitionInfo? context, int start_image_id, long loading_time, long install_time)
    {
        m.C3(context);
        m.start_image_id = start_image_id;
        m.loading_time = loading_time;
        m.install_time = install_time;
        return m;
    }

    /// <summary>
    /// Mixes two sources: tips, wrong clicks, warnings and time are read from the context, while
    /// the result, the picture and the number of differences found come from the caller. Call it
    /// while the context still holds the finished picture's counts, since they are copied at once
    /// and later changes do not reach the event.
    /// </summary>
    public static QovBehaviorEventModel CompletePicture(this QovBehaviorEventModel m, string? result, CompetitionInfo? context, int complete_image_id, int find_diffs)
    {
        m.result = result ?? string.Empty;
        m.C3(context);
        m.picture_use_tips = context?.picture_use_tips ?? 0;
        m.wrong_click = context?.wrong_click ?? 0;
        m.warning_notice = context?.warning_notice ?? 0;
        m.picture_use_time = ImageUseTime(context);
        m.complete_image_id = complete_image_id;
        m.find_diffs = find_diffs;
        return m;
    }

    /// <summary>
    /// The picture comes before the difference: (context, 340, 2) is difference 2 of image 340.
    /// FindTimedDiff keeps that order but takes the context between them.
    /// </summary>
    public static QovBehaviorEventModel FindRightDiff(this QovBehaviorEventModel m, CompetitionInfo? context, int image_id, int diff_id)
    {
        m.C3(context);
        m.image_id = image_id;
        m.diff_id = diff_id;
        return m;
    }

    public static QovBehaviorEventModel ClickCoinTips(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.C4(context);
        return m;
    }

    /// <summary>
    /// Differs from ClickCoinTips only in the diff_id, which names the difference concerned; the
    /// click event carries none.
    /// </summary>
    public static QovBehaviorEventModel UseCoinTips(this QovBehaviorEventModel m, CompetitionInfo? context, int diff_id)
    {
        m.C4(context);
        m.diff_id = diff_id;
        return m;
    }

    /// <summary>
    /// Reports the running count of wrong clicks as show_times. The count is read as it stands, so
    /// the third mark is reported as 3 only if the caller has already counted that click; otherwise
    /// it says 2.
    /// </summary>
    public static QovBehaviorEventModel ShowWrongMark(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.C4(context);
        m.show_times = context?.wrong_click ?? 0;
        return m;
    }

    /// <summary>
    /// Like ShowWrongMark, but show_times comes from the warning count, so the same field means
    /// different things in the two events. The count has to be raised before this call if it should
    /// include the warning now shown.
    /// </summary>
    public static QovBehaviorEventModel ShowWarningNotice(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.C4(context);
        m.show_times = context?.warning_notice ?? 0;
        return m;
    }

    /// <summary>
    /// Does not check that this really is the third warning and writes no show_times; the caller
    /// must choose the right moment.
    /// </summary>
    public static QovBehaviorEventModel Answer3rdWarning(this QovBehaviorEventModel m, CompetitionInfo? context, string? answer)
    {
        m.C4(context);
        m.answer = answer ?? string.Empty;
        return m;
    }

    /// <summary>
    /// The same cd_type text should be used here and in ClickSkipCd and SuccessSkipCd, as it is the
    /// one field all three write and so the one that links showing a cool-down to skipping it.
    /// </summary>
    public static QovBehaviorEventModel ShowCdTime(this QovBehaviorEventModel m, string? from, int level_cd_time, string? cd_reason, string? cd_type)
    {
        m.from = from ?? string.Empty;
        m.level_cd_time = level_cd_time;
        m.cd_reason = cd_reason ?? string.Empty;
        m.cd_type = cd_type ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel ClickSkipCd(this QovBehaviorEventModel m, string? cd_type)
    {
        m.cd_type = cd_type ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel SuccessSkipCd(this QovBehaviorEventModel m, string? cd_type)
    {
        m.cd_type = cd_type ?? string.Empty;
        return m;
    }

    /// <summary>
    /// The number of retries is taken from the context, 0 without one. ClickRetryButton gets it as
    /// an argument instead, so the two events agree only if the caller passes the count the context
    /// had.
    /// </summary>
    public static QovBehaviorEventModel ShowRetryPage(this QovBehaviorEventModel m, CompetitionInfo? context, string? retry_reason, int imageId)
    {
        m.C5(context);
        m.retry_times = context?.retry_times ?? 0;
        m.retry_reason = retry_reason ?? string.Empty;
        m.image_id = imageId;
        return m;
    }

    /// <summary>
    /// retry_times comes before image_id in the parameters: (context, reason, 1, 340) is the first
    /// retry on image 340. The order of the assignments below is different and does not matter.
    /// </summary>
    public static QovBehaviorEventModel ClickRetryButton(this QovBehaviorEventModel m, CompetitionInfo? context, string? retry_reason, int retry_times, int image_id)
    {
        m.C5(context);
        m.image_id = image_id;
        m.retry_reason = retry_reason ?? string.Empty;
        m.retry_times = retry_times;
        return m;
    }

    public static QovBehaviorEventModel ShowSlightGuide(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.C4(context);
        return m;
    }

    /// <summary>
    /// The reason and the duration are the caller's to supply; nothing here measures how long the
    /// guide was on screen.
    /// </summary>
    public static QovBehaviorEventModel RemoveSlightGuide(this QovBehaviorEventModel m, CompetitionInfo? context, string? remove_reason, long lasting_time)
    {
        m.C4(context);
        m.remove_reason = remove_reason ?? string.Empty;
        m.lasting_time = lasting_time;
        return m;
    }

    public static QovBehaviorEventModel UserGuideUniq(this QovBehaviorEventModel m, string? guide_moment)
    {
        m.guide_moment = guide_moment ?? string.Empty;
        return m;
    }

    /// <summary>
    /// Carries two separate counts: retry_times from the context and fail_times from the caller.
    /// Note the order, image id before count, which is the reverse of FailLevel.
    /// </summary>
    public static QovBehaviorEventModel FailInstallPicture(this QovBehaviorEventModel m, CompetitionInfo? context, int fail_image_id, int fail_times, string? fail_reason, long install_time)
    {
        m.C5(context);
        m.retry_times = context?.retry_times ?? 0;
        m.fail_image_id = fail_image_id;
        m.fail_times = fail_times;
        m.fail_reason = fail_reason ?? string.Empty;
        m.install_time = install_time;
        return m;
    }

    public static QovBehaviorEventModel ClaimFreeCd(this QovBehaviorEventModel m, string? cd_reason)
    {
        m.cd_reason = cd_reason ?? string.Empty;
        return m;
    }

    /// <summary>
    /// The parameter reason lands in retry_reason, the field ShowRetryPage and ClickRetryButton
    /// use, so one text can be followed through the whole retry. Unlike them, this builder does not
    /// set retry_times itself.
    /// </summary>
    public static QovBehaviorEventModel SuccessRetry(this QovBehaviorEventModel m, CompetitionInfo? context, int image_id, string? reason)
    {
        m.C5(context);
        m.image_id = image_id;
        m.retry_reason = reason ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel ShowDailyBonus(this QovBehaviorEventModel m, string? page_status)
    {
        m.page_status = page_status ?? string.Empty;
        return m;
    }

    /// <summary>
    /// Three ints in a row: (status, 3, 1, 50) means day 3, first claim and 50 coins. The day is
    /// stored as passed, so whether counting starts at 0 or 1 is settled by the caller.
    /// </summary>
    public static QovBehaviorEventModel ClaimDailyBonus(this QovBehaviorEventModel m, string? page_status, int day, int claim_times, int coins_nums)
    {
        m.page_status = page_status ?? string.Empty;
        m.day = day;
        m.claim_times = claim_times;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel ClickDailytaskButton(this QovBehaviorEventModel m, string? from)
    {
        m.from = from ?? string.Empty;
        return m;
    }

    /// <summary>
    /// finish_days is text and is stored as passed, whereas finish_times in FinishDailytask is a
    /// number; the two are easily confused.
    /// </summary>
    public static QovBehaviorEventModel ShowDailytask(this QovBehaviorEventModel m, string? from, string? finish_days)
    {
        m.from = from ?? string.Empty;
        m.finish_days = finish_days ?? string.Empty;
        return m;
    }

    /// <summary>
    /// Shares its first six values with FailDailytask, in the same order, and then adds
    /// finish_times and the coins. The level is given three ways (dailytask_level, level_range,
    /// level_id), and nothing checks that they agree.
    /// </summary>
    public static QovBehaviorEventModel FinishDailytask(this QovBehaviorEventModel m, int data_version, int dailytask_pictures, int dailytask_level, string? level_range, int level_id, long use_time, int finish_times, int coins_nums)
    {
        m.data_version = data_version;
        m.dailytask_pictures = dailytask_pictures;
        m.dailytask_level = dailytask_level;
        m.level_range = level_range ?? string.Empty;
        m.level_id = level_id;
        m.use_time = use_time;
        m.finish_times = finish_times;
        m.coins_nums = coins_nums;
        return m;
    }

    /// <summary>
    /// After use_time comes fail_times, where FinishDailytask has finish_times at the same
    /// position. A call changed from one builder to the other therefore still compiles up to there
    /// but fills a different field.
    /// </summary>
    public static QovBehaviorEventModel FailDailytask(this QovBehaviorEventModel m, int data_version, int dailytask_pictures, int dailytask_level, string? level_range, int level_id, long use_time, int fail_times)
    {
        m.data_version = data_version;
        m.dailytask_pictures = dailytask_pictures;
        m.dailytask_level = dailytask_level;
        m.level_range = level_range ?? string.Empty;
        m.level_id = level_id;
        m.use_time = use_time;
        m.fail_times = fail_times;
        return m;
    }

    /// <summary>
    /// Here show_times is given by the caller; in ShowWrongMark and ShowWarningNotice the same
    /// field is filled from the context.
    /// </summary>
    public static QovBehaviorEventModel ShowDailyTaskReward(this QovBehaviorEventModel m, int data_version, string? finish_days, int show_times, int coins_nums)
    {
        m.data_version = data_version;
        m.finish_days = finish_days ?? string.Empty;
        m.show_times = show_times;
        m.coins_nums = coins_nums;
        return m;
    }

    /// <summary>
    /// Same parameter order as ShowDailyTaskReward, with claim_times in the place of show_times.
    /// </summary>
    public static QovBehaviorEventModel ClaimDailyTaskReward(this QovBehaviorEventModel m, int data_version, string? finish_days, int claim_times, int coins_nums)
    {
        m.data_version = data_version;
        m.finish_days = finish_days ?? string.Empty;
        m.claim_times = claim_times;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel OpenDailyTaskBox(this QovBehaviorEventModel m, int data_version, int open_times, int coins_nums)
    {
        m.data_version = data_version;
        m.open_times = open_times;
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel ShowFreeCoinIcon(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel ClickFreeCoinIcon(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel ClaimFreeCoin(this QovBehaviorEventModel m, int coins_nums)
    {
        m.coins_nums = coins_nums;
        return m;
    }

    public static QovBehaviorEventModel ShowVideoPage(this QovBehaviorEventModel m, string? place)
    {
        m.place = place ?? string.Empty;
        return m;
    }

    /// <summary>
    /// The status goes into video_status, not into a field of its own name. Place is shared with
    /// the other video builders, so the same text should be passed at each step.
    /// </summary>
    public static QovBehaviorEventModel ClickVideo(this QovBehaviorEventModel m, string? place, string? status)
    {
        m.place = place ?? string.Empty;
        m.video_status = status ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel WatchVideo(this QovBehaviorEventModel m, string? place, string? ad_platform, string? placement_id)
    {
        m.place = place ?? string.Empty;
        m.ad_platform = ad_platform ?? string.Empty;
        m.placement_id = placement_id ?? string.Empty;
        return m;
    }

    /// <summary>
    /// Repeats the place, platform and placement of WatchVideo; passing the same three values lets
    /// start and end of one video be matched. has_reward is written even when false, so a video
    /// without reward is recorded explicitly.
    /// </summary>
    public static QovBehaviorEventModel CompleteVideo(this QovBehaviorEventModel m, string? place, string? ad_platform, string? placement_id, long use_time, bool has_reward)
    {
        m.place = place ?? string.Empty;
        m.ad_platform = ad_platform ?? string.Empty;
        m.placement_id = placement_id ?? string.Empty;
        m.use_time = use_time;
        m.has_reward = has_reward;
        return m;
    }

    /// <summary>
    /// The four login builders down to UseFbInfo add no fields, not even a reason on failure, so
    /// the event itself is the only information.
    /// </summary>
    public static QovBehaviorEventModel ClickFbButton(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel SuccessLoginFb(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel FailLoginFb(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel UseFbInfo(this QovBehaviorEventModel m) => m;

    /// <summary>
    /// Takes the image id before the context, unlike most of the ordinary picture builders. The
    /// deduction is stored with the sign and unit it is passed in.
    /// </summary>
    public static QovBehaviorEventModel DeductChallengeTime(this QovBehaviorEventModel m, int image_id, CompetitionInfo? context, int deduct_time)
    {
        m.image_id = image_id;
        m.T2(context);
        m.deduct_time = deduct_time;
        return m;
    }

    /// <summary>
    /// The coins come first and the claim count second; CompleteTimedChanllenge puts its coins
    /// first as well.
    /// </summary>
    public static QovBehaviorEventModel ClaimTimedChanllengeReward(this QovBehaviorEventModel m, int coinNum, int claim_times)
    {
        m.coins_nums = coinNum;
        m.claim_times = claim_times;
        return m;
    }

    public static QovBehaviorEventModel ClaimTimedLevelReward(this QovBehaviorEventModel m, int coinNums)
    {
        m.coins_nums = coinNums;
        return m;
    }

    public static QovBehaviorEventModel FailTimedChanllenge(this QovBehaviorEventModel m, int fail_times)
    {
        m.fail_times = fail_times;
        return m;
    }

    public static QovBehaviorEventModel CompleteTimedChanllenge(this QovBehaviorEventModel m, int coins_nums, int complete_times)
    {
        m.coins_nums = coins_nums;
        m.complete_times = complete_times;
        return m;
    }

    /// <summary>
    /// The type says how the time was extended, but the amount of time is not part of this builder.
    /// </summary>
    public static QovBehaviorEventModel PrelongTimedLevel(this QovBehaviorEventModel m, string? prelong_type, int imageId, CompetitionInfo? context)
    {
        m.prelong_type = prelong_type ?? string.Empty;
        m.image_id = imageId;
        m.T2(context);
        return m;
    }

    /// <summary>
    /// Makes the same writes as UnlockTimedLevel, so success and failure can be compared by tips
    /// and time used. Without a context the tips are 0, while the time is left to LevelUseTime,
    /// which gets the null.
    /// </summary>
    public static QovBehaviorEventModel FailTimedLevel(this QovBehaviorEventModel m, int imageId, CompetitionInfo? context)
    {
        m.image_id = imageId;
        m.T2(context);
        m.level_use_tips = context?.level_use_tips ?? 0;
        m.level_use_time = LevelUseTime(context);
        return m;
    }

    public static QovBehaviorEventModel UnlockTimedLevel(this QovBehaviorEventModel m, int imageId, CompetitionInfo? context)
    {
        m.image_id = imageId;
        m.T2(context);
        m.level_use_tips = context?.level_use_tips ?? 0;
        m.level_use_time = LevelUseTime(context);
        return m;
    }

    public static QovBehaviorEventModel StartTimedPicture(this QovBehaviorEventModel m, int imageId, CompetitionInfo? context, long loading_time, long install_time)
    {
        m.image_id = imageId;
        m.T1(context);
        m.loading_time = loading_time;
        m.install_time = install_time;
        return m;
    }

    /// <summary>
    /// Reads the picture's counts straight from the context, where the other timed picture builders
    /// call T1. The counts are copied at once, so call it before the context moves on to the next
    /// picture.
    /// </summary>
    public static QovBehaviorEventModel CompleteTimedPicture(this QovBehaviorEventModel m, CompetitionInfo? context, int image_id)
    {
        m.image_id = image_id;
        // Without a context the block is skipped and these fields keep what the model held.
        // CompletePicture differs: there a null context overwrites its counts with 0.
        if (context is not null)
        {
            m.diffs = context.diffs;
            m.picture_use_tips = context.picture_use_tips;
            m.wrong_click = context.wrong_click;
            m.warning_notice = context.warning_notice;
            m.picture_use_time = ImageUseTime(context);
            // The number of extensions is kept under two names: timed_challenge_prelong_timed in
            // the context, prelong_times in the event.
            m.prelong_times = context.timed_challenge_prelong_timed;
        }

        return m;
    }

    /// <summary>
    /// The context stands between the two ids, so image and difference cannot be swapped by a
    /// simple slip as in FindRightDiff.
    /// </summary>
    public static QovBehaviorEventModel FindTimedDiff(this QovBehaviorEventModel m, int imageId, CompetitionInfo? context, int diff_id)
    {
        m.image_id = imageId;
        m.T1(context);
        m.diff_id = diff_id;
        return m;
    }

    public static QovBehaviorEventModel StartTimedLevel(this QovBehaviorEventModel m, CompetitionInfo? context)
    {
        m.T1(context);
        return m;
    }

    public static QovBehaviorEventModel ClosePrelongTimedChallenge(this QovBehaviorEventModel m) => m;

    /// <summary>
    /// Records the coins the caller passes; nothing here works out or changes the player's balance.
    /// </summary>
    public static QovBehaviorEventModel ShowQuitTimedChallenge(this QovBehaviorEventModel m, int coinsNums)
    {
        m.coins_nums = coinsNums;
        return m;
    }

    public static QovBehaviorEventModel ShowPrelongTimedChallenge(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel CloseUncompletedTimedChallenge(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel ShowUncompletedTimedChallenge(this QovBehaviorEventModel m, int coins_nums)
    {
        m.coins_nums = coins_nums;
        return m;
    }

    /// <summary>
    /// The counterpart of EnterTimedChallengeMap: both store the origin in from, so leaving and
    /// entering differ only by the event.
    /// </summary>
    public static QovBehaviorEventModel QuitTimedChallengeMap(this QovBehaviorEventModel m, string? from)
    {
        m.from = from ?? string.Empty;
        return m;
    }

    public static QovBehaviorEventModel EnterTimedChallengeMap(this QovBehaviorEventModel m, string? from)
    {
        m.from = from ?? string.Empty;
        return m;
    }

    /// <summary>
    /// This builder and the three after it add no fields. If one of these events gains a value,
    /// write it in its builder and return the same model, so that existing call chains keep
    /// working.
    /// </summary>
    public static QovBehaviorEventModel CloseOpenTimedChallenge(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel ShowOpenTimedChallenge(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel ClickTimedChallengeIcon(this QovBehaviorEventModel m) => m;

    public static QovBehaviorEventModel ShowTimedChallengeIcon(this QovBehaviorEventModel m) => m;
}
