/*
 * Checks the rules of the player record in memory: passing and entering levels, stars, experience
 * and level rewards, coins, the cool-down, change events and the parsing of reward texts. A fresh
 * RecordWorld is built for each test case, and the User shortcut reaches its record, which starts
 * at level 1 with the small known content. Expected numbers therefore come from the TestContent
 * tables, and changing those tables changes the results here. Time moves just when a test advances
 * the world's clock, and payments are checked both on the record and in the recorded hook calls.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Record;

[Collection(DataStoreCollection.Name)]
public sealed class UserDataTests : IDisposable
{
    private readonly RecordWorld _world = new();

    private UserData User => _world.User;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_record_reads_its_defaults()
    {
        var user = new UserData();

        Assert.Equal((0, "You", "map_view", true, 0, 1), (user.Coins, user.PlayerName, user.GameMode, user.IsFirstStart, user.CurLevelId, user.ChapterData.MaxUnlockChapterId));
        Assert.Equal(DateTime.MinValue, user.CDEndTime);
        Assert.False(user.InCD);
        Assert.Equal(0, user.CDMinutes);
        Assert.True(user.GuideData.IsGuideUser);
        Assert.Equal(-1, user.DailyBonusData.LastDailyCheckDay);
        Assert.Equal(1, user.TimedChallengeData.TimedChallengeProgressData.CurLevelId);
        Assert.Equal(1, user.CurChapter);
    }

    [Fact]
    public void Passing_levels_appends_once_moves_the_current_level_only_from_itself_and_counts_every_pass()
    {
        // Level 5 is passed twice while 7 is current: it is listed once, counted twice, and leaves
        // CurLevelId alone. Passing 7 then moves the current level to 8 and brings the total to 3.
        User.CurLevelId = 7;
        User.PassLevel(5);
        User.PassLevel(5);
        User.PassLevel(7);

        Assert.Equal([5, 7], User.PassLevelData);
        Assert.Equal(8, User.CurLevelId);
        Assert.Equal(3, User.TotalLevelNum);
        Assert.Equal(7, User.MaxPassLevelId);
    }

    /// <summary>
    /// A level with 3 stars cannot be entered again, and a later level needs its predecessor
    /// passed. Level 4 opens chapter 2, so it needs level 3 passed as well as the three chests of
    /// chapter 1. Level 7 stays closed after 6 because the content ends at level 6.
    /// </summary>
    public static TheoryData<string, int, bool> EnterCases => new()
    {
        { "none", 0, false },
        { "none", -3, false },
        { "none", 1, true },
        { "level 1 at 2 stars", 1, true },
        { "level 1 at 3 stars", 1, false },
        { "none", 2, false },
        { "passed 1", 2, true },
        { "passed 1, level 2 at 3 stars", 2, false },
        { "passed 1, level 2 at 2 stars", 2, true },
        { "passed 3, two chests of chapter 1", 4, false },
        { "passed 3, three chests of chapter 1", 4, true },
        { "three chests of chapter 1", 4, false },
        { "passed 6", 7, false },
    };

    [Theory]
    [MemberData(nameof(EnterCases))]
    public void CanEnterLevel_checks_in_its_order(string setup, int levelId, bool expected)
    {
        foreach (var part in setup.Split(", "))
        {
            switch (part)
            {
                case "none":
                    break;
                case var p when p.StartsWith("passed ", StringComparison.Ordinal):
                    User.PassLevel(int.Parse(p["passed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case var p when p.StartsWith("level ", StringComparison.Ordinal):
                    // "level 1 at 2 stars" splits on spaces into five words, so the level number
                    // is word 1 and the star count word 3, counting from 0.
                    var bits = p.Split(' ');
                    User.PlayerLevelData.GetLevelData(int.Parse(bits[1], System.Globalization.CultureInfo.InvariantCulture)).StarNum = int.Parse(bits[3], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "two chests of chapter 1":
                    User.ChapterData.GetChapterChestData(1).OpenChest(0);
                    // Chests 0 and 2 are opened, leaving a gap, so a check that looked at the last
                    // chest alone would wrongly let the player in.
                    User.ChapterData.GetChapterChestData(1).OpenChest(2);
                    break;
                case "three chests of chapter 1":
                    for (var i = 0; i < 3; i++)
                        User.ChapterData.GetChapterChestData(1).OpenChest(i);
                    break;
                default:
                    // A mistyped setup must fail loudly; ignored, it would make the cases that
                    // expect false pass for the wrong reason.
                    throw new ArgumentException(part);
            }
        }

        Assert.Equal(expected, User.CanEnterLevel(levelId));
    }

    [Fact]
    public void Stars_keep_the_best_and_credit_only_the_gain_to_the_chapter()
    {
        // Level 4 belongs to chapter 2. The calls gain 2, 0, 0 and 1 stars, so the chapter ends at
        // 3 and its event fires twice. Level 99 is in no table: its stars are kept, but no chapter
        // is credited and no event fires.
        var chapters = new List<int>();
        User.OnChapterStarChanged += chapters.Add;

        User.SaveLevelStar(4, 2);
        User.SaveLevelStar(4, 2);
        User.SaveLevelStar(4, 1);
        User.SaveLevelStar(4, 3);
        User.SaveLevelStar(99, 3);

        Assert.Equal(3, User.PlayerLevelData.GetLevelData(4).StarNum);
        Assert.Equal(3, User.ChapterData.GetChapterChestData(2).ChapterStar);
        Assert.Equal([2, 2], chapters);
        Assert.Equal(3, User.PlayerLevelData.GetLevelData(99).StarNum);
    }

    /// <summary>
    /// The cost of a climb is the levelup_exp of the level being left. From level 1 with 50, adding
    /// 300 gives 350; minus 100 and 200 that is level 3 with 50 over, and rewards 201 and 202 pay 1
    /// + 2 = 3 coins. Level 4 is the last row, so experience piles up there even beyond its 400.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, int, string[]> ExpCases => new()
    {
        { 1, 0, 50, 1, 50, false, 0, [] },
        { 1, 0, 100, 2, 0, true, 1, ["get_coins upgrade 1"] },
        { 1, 50, 300, 3, 50, true, 3, ["get_coins upgrade 2", "get_coins upgrade 1"] },
        { 1, 0, 650, 4, 50, true, 6, ["get_coins upgrade 3", "get_coins upgrade 2", "get_coins upgrade 1"] },
        { 2, 150, 1000, 4, 650, true, 5, ["get_coins upgrade 3", "get_coins upgrade 2"] },
        { 4, 350, 100, 4, 450, false, 0, [] },
    };

    [Theory]
    [MemberData(nameof(ExpCases))]
    public void AddExp_climbs_several_levels_paying_the_higher_level_left_first(int level, int exp, int add, int newLevel, int newExp, bool levelUp, int coins, string[] payments)
    {
        User.PlayerLevel = level;
        User.PlayerExp = exp;
        var events = new List<string>();
        User.OnCoinsChanged += c => events.Add($"coins {c}");
        User.OnPlayerExpChanged += e => events.Add($"exp {e}");
        User.OnPlayerLevelChanged += l => events.Add($"level {l}");

        User.AddExp(add, out var up, out var rewardCoins);

        Assert.Equal((newLevel, newExp, levelUp, coins), (User.PlayerLevel, User.PlayerExp, up, rewardCoins));
        Assert.Equal(coins, User.Coins);
        Assert.Equal(payments, _world.Hooks.Calls.Where(c => c.StartsWith("get_coins", StringComparison.Ordinal)));
        var tail = levelUp ? new[] { $"exp {newExp}", $"level {newLevel}" } : [$"exp {newExp}"];
        Assert.Equal(tail, events.Where(e => !e.StartsWith("coins", StringComparison.Ordinal)));
        // Whatever is not an experience or level event must be a coin event, one for each payment.
        // The experience event comes before the level event, and neither is repeated for the
        // levels climbed in between.
        Assert.Equal(events.Count - tail.Length, payments.Length);
        if (levelUp)
            Assert.Contains($"improve_character {newLevel} {coins}", _world.Hooks.Calls);
    }

    [Fact]
    public void AddExp_with_a_missing_reward_row_still_climbs_and_pays_the_others()
    {
        // Reward 202 is unusable from both sources: the shipped table lacks its row and the
        // downloaded one holds text that does not parse. The 300 experience still covers 100 +
        // 200, ending at level 3 with 0, and just the coin of reward 201 is paid.
        using var world = new RecordWorld(
            shipped => shipped["RewardInfo.csv"] = TestContent.RewardTable(TestContent.RewardIds().Where(id => id != 202)),
            new DownloadedConfigTexts
            {
                LevelInfo = TestContent.Downloads().LevelInfo,
                RewardInfo = "ID,reward_ID,reward_info\nd\n1,201,1:1:1\n2,202,oops",
            });
        world.User.AddExp(300, out var up, out var coins);

        Assert.True(up);
        Assert.Equal((3, 0, 1), (world.User.PlayerLevel, world.User.PlayerExp, coins));
    }

    /// <summary>
    /// Spending 25 from a balance of 10 is reported as not affordable, yet SpendCurrency still goes
    /// ahead and stops at 0. Callers that want to refuse a purchase have to ask CanAfford first.
    /// </summary>
    public static TheoryData<UserData.Currency, int, int, int, bool> SpendCases => new()
    {
        { UserData.Currency.Coins, 10, 4, 6, true },
        { UserData.Currency.Coins, 10, 10, 0, true },
        { UserData.Currency.Coins, 10, 25, 0, false },
        { UserData.Currency.Exp, 10, 4, 10, false },
    };

    [Theory]
    [MemberData(nameof(SpendCases))]
    public void Spending_never_drives_coins_below_zero_and_only_coins_count(UserData.Currency currency, int balance, int spend, int after, bool affordable)
    {
        User.Coins = balance;
        Assert.Equal(affordable, User.CanAfford(currency, spend));

        User.SpendCurrency(currency, spend, "skip_cd");
        User.AddCurrency(UserData.Currency.Exp, 5, "x");

        Assert.Equal(after, User.Coins);
    }

    [Fact]
    public void The_cool_down_rounds_minutes_up_and_its_check_keeps_the_reason()
    {
        // This overload takes its length from the reason, 12 minutes for a failed level; the one
        // used further down is given the minutes directly.
        User.EnterCD(GameConstant.CD_REASON_FAIL_LEVEL);
        Assert.Equal(12, User.CDMinutes);

        // Half a minute is left, which still counts as one.
        _world.Clock.Advance(TimeSpan.FromMinutes(11.5));
        Assert.Equal((true, 1), (User.InCD, User.CDMinutes));

        // The clock now stands exactly on the end time, and that moment is already outside the
        // cool-down.
        _world.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal((false, 0), (User.InCD, User.CDMinutes));
        User.CheckCDTime();
        Assert.Equal((DateTime.MinValue, "fail_level"), (User.CDEndTime, User.CDReason));

        // Cancelling clears the reason along with the end time, whereas the expiry check above
        // resets just the end time.
        User.EnterCD(3.5, GameConstant.CD_REASON_QUIT_GAME);
        User.CancelCD();
        Assert.Equal((DateTime.MinValue, string.Empty), (User.CDEndTime, User.CDReason));
    }

    [Fact]
    public void Head_and_name_events_follow_their_rules()
    {
        var heads = new List<int>();
        var names = new List<string>();
        User.OnPlayerHeadChanged += heads.Add;
        User.OnPlayerNameChanged += names.Add;

        // A new head is announced when the id changes, so setting 0 on a fresh record and
        // repeating 4 raise nothing. The name event fires on assignment even when the text stays
        // the same.
        User.SetPlayerHeadId(0);
        User.SetPlayerHeadId(4);
        User.SetPlayerHeadId(4);
        User.PlayerName = "You";
        User.PlayerName = "You";

        Assert.Equal([4], heads);
        Assert.Equal(["You", "You"], names);
    }

    [Fact]
    public void Look_ups_of_sub_records_create_their_entries_once()
    {
        // Asking for a missing level adds an entry to the record and returns the stored object, so
        // changes made through it are kept and a plain look-up can alter what is saved.
        var level = User.PlayerLevelData.GetLevelData(12);
        Assert.Same(level, User.PlayerLevelData.GetLevelData(12));
        Assert.Equal((12, 0, 0, 0), (level.LevelId, level.StarNum, level.LevelPassNum, level.LevelFailNum));

        var chests = User.ChapterData.GetChapterChestData(3);
        Assert.Equal((0, false), (chests.ChapterKey, chests.ChapterUnlock));
        for (var i = 0; i < 3; i++)
            chests.OpenChest(i);
        Assert.Equal((3, true), (chests.ChapterKey, chests.ChapterUnlock));
        Assert.True(User.IsOpenedChapterChest(3, 2));
        // A chest index outside the three flags reads as not opened instead of throwing.
        Assert.False(User.IsOpenedChapterChest(3, 7));

        User.UmengEventData.FirstFailLevelId = 4;
        // The first failed level is kept for good: the later 9 is ignored.
        User.UmengEventData.FirstFailLevelId = 9;
        Assert.Equal(4, User.UmengEventData.FirstFailLevelId);
        // Reading an unknown event stores the given default under its key, as the next check
        // shows.
        Assert.False(User.UmengEventData.GetUmengEventTrackData("open_game", false));
        Assert.True(User.UmengEventData.GuideUmengEventTrackData.ContainsKey("open_game"));

        User.QovEventData.ImageFailInstall(7);
        User.QovEventData.ImageFailInstall(7);
        Assert.Equal(2, User.QovEventData.GetImageFailInstall(7));
        Assert.Contains("\"ImageFailInstallEventTrackData\":{\"7\":2}", GsonSerializer.Serialize(User), StringComparison.Ordinal);
    }

    [Fact]
    public void A_chest_list_cut_short_in_an_old_file_reads_as_three_flags()
    {
        var chapter = GsonSerializer.Deserialize<ChapterData>("{\"ChapterChestDatas\":[{\"ChapterId\":1,\"ChapterStar\":4,\"ChestOpenState\":[true]}],\"MaxUnlockChapterId\":1}");
        var chests = chapter.GetChapterChestData(1);

        // Opening the last chest needs the list padded first: the single flag becomes three, the
        // third is set, and the key counts the two that are open.
        chests.OpenChest(2);

        Assert.Equal([true, false, true], chests.ChestOpenState);
        Assert.Equal(2, chests.ChapterKey);
    }

    [Theory]
    [InlineData("1:1:50", PropType.Currency, 1, 50, 50)]
    [InlineData("1:10:5", PropType.Currency, 10, 5, 0)]
    [InlineData("2:7", (PropType)2, 7, null, 0)]
    public void Reward_texts_parse_and_only_coins_pay(string text, PropType kind, int id, int? amount, int paid)
    {
        // The amount may be missing for kind 2, but not for currency. Currency id 1 is coins and
        // is paid into the world's record; id 10 parses but leaves the coins at 0.
        var item = RewardUtils.GenerateRewardItem(text);
        Assert.Equal((kind, id, amount), (item.PropType, item.RewardId, (int?)item.RewardAmount));

        RewardUtils.ClaimReward(item, "box");

        Assert.Equal(paid, User.Coins);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1:1")]
    [InlineData("x:1:5")]
    [InlineData("1:1:five")]
    public void A_malformed_reward_text_is_a_format_error(string text)
    {
        // The two entry points must agree on what is malformed: one throws, the other returns
        // false for the same text. "1:1" belongs here because a currency reward needs its amount.
        Assert.Throws<FormatException>(() => RewardUtils.GenerateRewardItem(text));
        Assert.False(RewardUtils.TryGenerateRewardItem(text, out _));
    }
}
