/*
 * Checks the saved records that depend on the local calendar: daily challenge, timed challenge,
 * daily bonus and rewarded videos. The usual path is to set or advance the world's manual clock,
 * call InitToday or a claim on a record, and compare its fields. Coins land in the world's user
 * and reports land in the list of hook calls, so payments and failures can be counted there. Where
 * InitToday takes the last save time, it compares that with the clock, which must therefore be set
 * first.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;
using static Spotters.Game.Tests.Record.ManualRecordClock;

namespace Spotters.Game.Tests.Record;

/// <summary>
/// Classes sharing this collection name are run in sequence by xUnit, never side by side.
/// </summary>
[Collection(DataStoreCollection.Name)]
public sealed class DailyRecordTests : IDisposable
{
    private readonly RecordWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sets the local time the records read. The hour matters little for day counting, so most
    /// callers leave it at 10.
    /// </summary>
    private void Now(int year, int month, int day, int hour = 10) => _world.Clock.Local = new DateTime(year, month, day, hour, 0, 0);

    /// <summary>
    /// The new id is the last id plus the calendar days passed: 3 + 2 = 5 for "two days on". A
    /// result outside 1 to 7 becomes 1, so 6 + 3 = 9 and 2 - 6 = -4 both give 1. Passing 7 also
    /// drops the older day records, while falling below 1 keeps them, hence 1 record against 2.
    /// However many days were skipped, one failure is counted.
    /// </summary>
    public static TheoryData<string, int, long, DateTime, int, int, int, int, int> InitTodayCases => new()
    {
        // case, last day id, last save, now, chest count before, expected day, failed days, chest count after, day records after
        { "same day", 3, Stamp(2026, 3, 5, 8), new DateTime(2026, 3, 5, 23, 0, 0), 7, 3, 0, 7, 1 },
        { "two days on", 3, Stamp(2026, 3, 5), new DateTime(2026, 3, 7, 1, 0, 0), 7, 5, 1, 0, 2 },
        { "past day 7", 6, Stamp(2026, 3, 5), new DateTime(2026, 3, 8, 9, 0, 0), 2, 1, 1, 2, 1 },
        { "month end", 2, Stamp(2026, 1, 31, 23), new DateTime(2026, 2, 1, 0, 30, 0), 0, 3, 1, 0, 2 },
        { "year end", 4, Stamp(2025, 12, 31, 22), new DateTime(2026, 1, 1, 8, 0, 0), 0, 5, 1, 0, 2 },
        { "leap day", 1, Stamp(2024, 2, 28), new DateTime(2024, 3, 1, 8, 0, 0), 0, 3, 1, 0, 2 },
        { "same day of another year", 2, Stamp(2025, 3, 5), new DateTime(2026, 3, 5, 8, 0, 0), 0, 1, 1, 0, 1 },
        { "seven to one", 7, Stamp(2026, 3, 5), new DateTime(2026, 3, 6, 8, 0, 0), 0, 1, 1, 0, 1 },
        { "clock moved back", 5, Stamp(2026, 3, 7), new DateTime(2026, 3, 5, 8, 0, 0), 0, 3, 1, 0, 2 },
        { "clock moved far back", 2, Stamp(2026, 3, 7), new DateTime(2026, 3, 1, 8, 0, 0), 0, 1, 1, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(InitTodayCases))]
    public void Daily_challenge_days_follow_the_calendar_days_since_the_last_save(string name, int lastDay, long lastSave, DateTime now, int chestBefore, int expectedDay, int failed, int chestAfter, int records)
    {
        var data = new DailyChallengeData { LastDailyChallengeDayId = lastDay, DailyChallengeChestProgressNum = chestBefore };
        // Creates the record of the last day with no props in it, so that day is unfinished and
        // counts as failed once the day changes.
        data.GetDailyChallengeDayData(lastDay, true);
        _world.Clock.Local = now;

        data.InitToday(lastSave);

        // Assert.True accepts a message, so a failing row is reported by its case name.
        Assert.True(expectedDay == data.TodayId, name);
        Assert.Equal(expectedDay, data.LastDailyChallengeDayId);
        // InitToday must also leave a record for the new day, since play reads and fills it
        // afterwards.
        Assert.Equal(expectedDay, data.GetDailyChallengeToDayData()!.DailyDayId);
        Assert.Equal(failed, data.DailyChallengeFailNum);
        // Each counted failure must be reported through the hooks exactly once, and a same-day
        // call must report none.
        Assert.Equal(failed, _world.Hooks.Calls.Count(c => c.StartsWith("fail_dailytask", StringComparison.Ordinal)));
        Assert.Equal(chestAfter, data.DailyChallengeChestProgressNum);
        Assert.Equal(records, data.DailyChallengeDayDataDic.Count);
    }

    [Fact]
    public void A_completed_last_day_is_not_counted_as_failed()
    {
        var data = new DailyChallengeData { LastDailyChallengeDayId = 3 };
        var day = data.GetDailyChallengeDayData(3, true)!;
        // Three of prop 1 and four of prop 2 complete day 3; anything less would make the day
        // change count a failure.
        day.AddProp(1, 3);
        day.AddProp(2, 4);
        Now(2026, 3, 7);

        data.InitToday(Stamp(2026, 3, 5));

        // Two calendar days after day 3 is day 5, and the failure count stays 0 because day 3 was
        // complete.
        Assert.Equal((5, 0), (data.TodayId, data.DailyChallengeFailNum));
    }

    [Fact]
    public void StrideDay_on_day_seven_starts_a_new_cycle_and_keeps_the_chest_count()
    {
        var data = new DailyChallengeData { LastDailyChallengeDayId = 6, DailyChallengeChestProgressNum = 7 };
        // Passing the current time as the last save means no day has passed, so the id stays 6 and
        // nothing fails yet.
        data.InitToday(_world.Clock.CurrentLocalMilliSeconds);
        data.StrideDay();
        Assert.Equal((7, 2), (data.TodayId, data.DailyChallengeDayDataDic.Count));

        data.StrideDay();

        // Going past day 7 leaves the record of day 1 alone, where the step before held days 6 and
        // 7. The chest count of 7 survives, so a chest that is due is not lost with the cycle.
        Assert.Equal((1, 1, 7), (data.TodayId, data.DailyChallengeDayDataDic.Count, data.DailyChallengeChestProgressNum));
        // Days 6 and 7 were both left without props, which makes two failures.
        Assert.Equal(2, data.DailyChallengeFailNum);
    }

    [Fact]
    public void The_chest_pays_once_after_seven_days_and_opens_a_coin_offset()
    {
        var data = new DailyChallengeData { DailyChallengeChestProgressNum = 6 };
        // At 6 of 7 days the claim is refused, and the out value is -1 rather than a usable
        // offset.
        Assert.False(data.TryClaimChestReward(out var none, "challenge_box"));
        Assert.Equal(-1, none);

        data.DailyChallengeSuccProgressUpdate();
        Assert.True(data.TryClaimChestReward(out var offset, "challenge_box"));
        // The second claim comes at once, so it shows that the first one closed the chest.
        Assert.False(data.TryClaimChestReward(out var again, "challenge_box"));

        Assert.Equal((100, -1), (offset, again));
        Assert.Equal(99, _world.User.Coins);
        // The order is part of the check: the coins are reported first, then the offset of the
        // same 99.
        Assert.Equal(["get_coins challenge_box 99", "offset -99"], _world.Hooks.Calls);
        Assert.True(data.DailyChallengeChestClaimed);
    }

    [Fact]
    public void Props_are_distributed_by_what_each_requirement_still_lacks()
    {
        var day = new DailyChallengeDayData { DailyDayId = 1 };
        day.AddProp(1, 2);
        List<int>? ids = null;

        day.GetPropDistribute(5, ref ids);
        // The day needs 3 of prop 1 and 4 of prop 2. It holds 2 of prop 1, so it lacks 1 and 4,
        // which the five ids cover exactly.
        Assert.Equal([1, 2, 2, 2, 2], ids);

        day.GetPropDistribute(2, ref ids);
        // The list is refilled, not appended to. Prop 1 is offered again because handing out ids
        // does not add props to the day.
        Assert.Equal([1, 2], ids);
    }

    [Fact]
    public void A_day_pays_only_when_complete_and_its_counters_stop_then()
    {
        // Both flags start out true although no props are held, to show that a claim works them
        // out again and does not rely on stored values.
        var day = new DailyChallengeDayData { DailyDayId = 2, ChallengeSucc = true, RewardReceived = true };
        var raised = 0;
        day.onDailyChallengeRewardReceived += () => raised++;
        day.AddProp(1, 3);

        Assert.False(day.TryClaimReward("daily_challenge"));
        // The refused claim has corrected both flags to false.
        Assert.Equal((false, false), (day.ChallengeSucc, day.RewardReceived));

        day.AddProp(2, 4);
        // The props are complete here but the reward is not claimed yet, so this picture still
        // counts.
        day.FinishImage();
        Assert.True(day.TryClaimReward("daily_challenge"));
        Assert.Equal((true, true, 1, 2), (day.ChallengeSucc, day.RewardReceived, raised, _world.User.Coins));

        day.FinishImage();
        day.FinishLevel(3);
        day.PauseDailytask();
        day.ContinueDailytask();
        // The count stays at 1: after the claim, finished pictures, finished levels and the task
        // timer leave the day unchanged.
        Assert.Equal((1, 0, 0L, 0L), (day.FinishedImageNum, day.DailytaskLevel, day.DailytaskUseTime, day.DailytaskBeginTime));
    }

    [Fact]
    public void A_day_the_content_lacks_is_never_complete_and_pays_nothing()
    {
        // The content has no day 9, so there are no requirements to meet. Missing requirements
        // must not be taken as met ones.
        var day = new DailyChallengeDayData { DailyDayId = 9 };

        Assert.False(day.CheckDailyChallenge());
        Assert.False(day.TryClaimReward("daily_challenge"));
        Assert.Null(day.RewardItem);
    }

    [Fact]
    public void Timed_challenge_moves_one_id_per_day_of_play()
    {
        var timed = new TimedChallengeData();
        var changes = 0;
        timed.onTimedChallengeStateChanged += () => changes++;

        timed.InitToday();
        Assert.Equal((1, 1, TimedChallengeState.Ongoing, true), (timed.TodayId, timed.LastTimedChallengeId, timed.TimedChallengeState, timed.TimedChallengeEnable));
        timed.PassLevel(1);
        // Passing the same level twice records it once and moves the current level on once, to 2.
        timed.PassLevel(1);
        Assert.Equal([1], timed.TimedChallengeProgressData.PassedLevelIds);
        Assert.Equal(2, timed.TimedChallengeProgressData.CurLevelId);

        _world.Clock.Advance(TimeSpan.FromHours(5));
        timed.InitToday();
        Assert.Equal((1, TimedChallengeState.Ongoing, 1), (timed.TodayId, timed.TimedChallengeState, timed.TimedChallengeProgressData.PassLevelNum));

        timed.EnterMap();
        _world.Clock.Advance(TimeSpan.FromDays(5));
        timed.InitToday();
        // Five days away move the id by one, from 1 to 2, not by five. Progress starts over, but
        // the mark that the map was entered is kept.
        Assert.Equal((2, 0, 1, true), (timed.TodayId, timed.TimedChallengeProgressData.PassLevelNum, timed.TimedChallengeProgressData.CurLevelId, timed.TimedChallengeProgressData.HasEnterMap));

        _world.Clock.Advance(TimeSpan.FromDays(1));
        timed.InitToday();
        Assert.Equal((3, false, TimedChallengeState.Ongoing), (timed.TodayId, timed.TimedChallengeEnable, timed.TimedChallengeState));
        // Three changes match the three calls that moved to a new id; the same-day call adds none.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Timed_challenge_pays_levels_at_once_and_the_pot_once_passed()
    {
        var timed = new TimedChallengeData();
        timed.InitToday();

        // The reward for a level is paid at once and puts 1 into the pot, which can be claimed
        // only after the challenge succeeds.
        Assert.True(timed.TryClaimPassLevelReward(1, out var pass, out var pot));
        Assert.Equal((1, 1), (pass, pot));
        Assert.False(timed.TryClaimPiggyRankReward(out var early));
        Assert.Equal(0, early);

        timed.PassLevel(1);
        timed.PassLevel(2);
        Assert.Equal((TimedChallengeState.Successful, 2), (timed.TimedChallengeState, timed.TimedChallengeProgressData.CurLevelId));
        Assert.True(timed.TryClaimPiggyRankReward(out var paid));
        // The player ends with 2 coins, 1 from the level reward and 1 from the pot. Level 2 was
        // passed but its reward was not claimed, so the pot still holds 1.
        Assert.Equal((1, TimedChallengeState.Claimed, 2), (paid, timed.TimedChallengeState, _world.User.Coins));
        Assert.False(timed.TryClaimPassLevelReward(9, out _, out _));
    }

    [Fact]
    public void Daily_bonus_claims_once_a_day_and_wraps_after_seven()
    {
        var bonus = new DailyCheckData();
        Assert.False(bonus.IsDailyCheckToday());
        Assert.Equal(1, bonus.RewardItem!.CoinAmount);

        bonus.TryClaimReward("daily_bonus");
        bonus.TryClaimReward("daily_bonus");
        // The second claim on the same day changes nothing. The shown reward also stays at today's
        // 1 coin until the day changes.
        Assert.Equal((1, 1, 1), (bonus.DailyCheckTimes, _world.User.Coins, bonus.RewardItem!.CoinAmount));

        _world.Clock.Advance(TimeSpan.FromDays(3));
        Assert.False(bonus.IsDailyCheckToday());
        bonus.TryClaimReward("daily_bonus");
        // Three days later the next step pays 2 coins, 1 + 2 = 3 in all, so skipped days do not
        // restart the row.
        Assert.Equal((2, 3), (bonus.DailyCheckTimes, _world.User.Coins));

        // The stored day 3 counts from 1970, so it is long past, and seven claims lead back to the
        // first reward.
        var afterSeven = GsonSerializer.Deserialize<DailyCheckData>("{\"DailyCheckTimes\":7,\"LastDailyCheckDay\":3}");
        Assert.Equal((0, 1), (afterSeven.DailyCheckTimesRound7, afterSeven.RewardItem!.CoinAmount));
    }

    [Theory]
    [InlineData(1970, 1, 1, 0)]
    [InlineData(2025, 12, 31, 20453)]
    [InlineData(2026, 1, 1, 20454)]
    public void Daily_bonus_days_count_from_1970_on_the_local_clock(int year, int month, int day, int expected)
    {
        // At 23:00 the day must still be the current one, so the count has to round down. The
        // start of 2026 is 56 * 365 + 14 leap days = 20454.
        Now(year, month, day, 23);
        Assert.Equal(expected, new DailyCheckData().TodayId);
    }

    [Fact]
    public void Free_coin_status_checks_claim_then_limit_then_cool_down()
    {
        var video = new VideoAdsRewardCoinData();
        var config = new VrelClient.ShopVideoReward { claim_times_limit = 2, claim_times_limit_enable = true };
        Assert.Equal(VideoAdsRewardCoinStatus.Video, video.GetStatus(config));

        video.EnterCD(0.5);
        // The argument is in minutes: 0.5 gives 30000 milliseconds after the local time.
        Assert.Equal(_world.Clock.CurrentLocalMilliSeconds + 30000, video.CDEndTime);
        Assert.Equal(VideoAdsRewardCoinStatus.CD, video.GetStatus(config));
        video.ClaimTimesToday = 2;
        // The cool-down is still running here, so this shows that a used-up limit is reported
        // before it.
        Assert.Equal(VideoAdsRewardCoinStatus.NoTimes, video.GetStatus(config));
        video.CanClaimReward = true;
        // A waiting claim comes before both the limit and the cool-down, so an earned reward stays
        // reachable.
        Assert.Equal(VideoAdsRewardCoinStatus.Claim, video.GetStatus(config));

        video.CanClaimReward = false;
        config.claim_times_limit_enable = false;
        _world.Clock.Advance(TimeSpan.FromSeconds(30));
        video.CheckCDTime();
        // The clock stands exactly on the end time, which already counts as over; CheckCDTime then
        // clears the stored end to 0.
        Assert.Equal((0L, VideoAdsRewardCoinStatus.Video), (video.CDEndTime, video.GetStatus(config)));
        video.EnterCD(0);
        Assert.Equal(0L, video.CDEndTime);
    }

    [Fact]
    public void Video_counts_reset_on_another_local_day_only()
    {
        var coins = new VideoAdsRewardCoinData { ClaimTimesToday = 3 };
        var skips = new VideoAdsSkipCdData { SkipCDTimesToday = 2 };
        Now(2026, 3, 5, 23);

        coins.InitToday(Stamp(2026, 3, 5, 1));
        skips.InitToday(Stamp(2026, 3, 5, 1));
        Assert.Equal((3, 2), (coins.ClaimTimesToday, skips.SkipCDTimesToday));

        // This save is exactly 24 hours old, while the one before was 22 hours old on the same
        // date. The date decides, not the hours.
        coins.InitToday(Stamp(2026, 3, 4, 23));
        skips.InitToday(Stamp(2026, 3, 4, 23));
        Assert.Equal((0, 0), (coins.ClaimTimesToday, skips.SkipCDTimesToday));
        Assert.Contains("\"SkipCDTimesToday\":0", GsonSerializer.Serialize(skips), StringComparison.Ordinal);
    }
}
