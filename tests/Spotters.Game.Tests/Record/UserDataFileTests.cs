/*
 * Checks how the player record is written to and read from its JSON file. One check pins the
 * member order and default values of an empty record, one sends a well-filled record through
 * DataStore and back, and one reads JSON that lacks newer members. PlayedRecord fills the record,
 * while SaveAndReadBytes and Load wrap the store calls. The store is a process-wide instance
 * pointed at a temporary folder for the length of a test, which is why the class joins the data
 * store collection.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Record;

[Collection(DataStoreCollection.Name)]
public sealed class UserDataFileTests : IDisposable
{
    private readonly RecordWorld _world = new();
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Field initializers have already set up the world and the folder, so the store is pointed at
    /// an existing path after the content is loaded.
    /// </summary>
    public UserDataFileTests() => DataStore.Instance.Initialize(_folder.Path);

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_record_is_written_in_its_member_order()
    {
        var json = GsonSerializer.Serialize(new UserData());

        // The order is part of the file format here: inserting, renaming or moving a member of
        // UserData breaks this list and has to be a deliberate change.
        Assert.Equal(
            ["AppVersion", "LaunchTimes", "LastStoreTimestamp", "LastStoreLocalTimestamp", "PassLevelData", "CurLevelId", "Coins", "IsFirstStart", "PlayerLevel", "PlayerExp", "PlayerName", "PlayerHeadId", "PlayerLevelData", "ChapterData", "UmengEventData", "QovEventData", "FacebookEventData", "CDEndTime", "CDReason", "DailyChallengeData", "FeatureSwitcher", "DailyBonusData", "FinishImageIdList", "SettingSwitcher", "MaxPassLevelId", "TotalLevelNum", "TotalPictureNum", "TotalGameTimeMinute", "GameMode", "PlayingLevelId", "GuideData", "FirstImageReady", "VideoAdsRewardCoinData", "VideoAdsSkipCdData", "FaceBookSnsId", "TimedChallengeData"],
            UserData.GsonSchema.MemberNames);
        Assert.StartsWith("{\"AppVersion\":\"\",\"LaunchTimes\":0,\"LastStoreTimestamp\":0,\"LastStoreLocalTimestamp\":0,\"PassLevelData\":[],\"CurLevelId\":0,\"Coins\":0,\"IsFirstStart\":true,", json, StringComparison.Ordinal);
        Assert.Contains("\"TimedChallengeData\":{\"LastTimedChallengeId\":0,\"TimedChallengeProgressData\":{\"PiggyRankCoinNum\":0,\"PassedLevelIds\":[],\"CurLevelId\":1,\"HasEnterMap\":false},\"LastShowTimedChallengeOpenedNoticeTime\":0,\"TimedChallengeState\":0,\"LastChallengeLocalTimestamp\":0}}", json, StringComparison.Ordinal);
        Assert.Contains("\"DailyBonusData\":{\"DailyCheckTimes\":0,\"LastDailyCheckDay\":-1}", json, StringComparison.Ordinal);
        Assert.Contains("\"VideoAdsSkipCdData\":{\"SkipCDTimesToday\":0}", json, StringComparison.Ordinal);
    }

    [Fact]
    public void A_whole_record_survives_the_file_byte_for_byte()
    {
        var user = PlayedRecord();
        var first = SaveAndReadBytes(user);

        // Two comparisons are made: the JSON of the loaded object against the source, then the
        // bytes of a second save against the first. The second would expose a difference that
        // arises in the store and not in the serializer.
        var loaded = Load();
        Assert.Equal(GsonSerializer.Serialize(user), GsonSerializer.Serialize(loaded));
        loaded.LaunchTimes = loaded.LaunchTimes;
        Assert.Equal(first, SaveAndReadBytes(loaded));
        // 4000000000 is above the largest 32-bit integer, 2147483647, so a narrower field would
        // fail. The three opened chests come back as a chapter key of 3.
        Assert.Equal((7, "Zo\u00EB", 4000000000L, 3), (loaded.CurLevelId, loaded.PlayerName, loaded.TotalGameTimeMinute, loaded.ChapterData.GetChapterChestData(1).ChapterKey));
    }

    [Fact]
    public void A_record_from_an_older_game_reads_its_new_members_as_defaults_and_then_stays_stable()
    {
        // This text leaves out members such as GameMode and TimedChallengeData, has a chest list
        // of one flag, and carries a member the record does not know.
        const string old = "{\"AppVersion\":\"0.9\",\"LaunchTimes\":4,\"LastStoreTimestamp\":5,\"LastStoreLocalTimestamp\":6,\"PassLevelData\":[1,2],\"CurLevelId\":3,\"Coins\":41,"
            + "\"IsFirstStart\":false,\"PlayerLevel\":2,\"PlayerExp\":10,\"PlayerName\":\"Old\",\"PlayerHeadId\":2,"
            + "\"ChapterData\":{\"ChapterChestDatas\":[{\"ChapterId\":1,\"ChapterStar\":5,\"ChestOpenState\":[true]}]},"
            + "\"CDEndTime\":\"01/01/0001 00:00:00\",\"CDReason\":\"\",\"FinishImageIdList\":[101,1003],\"UnknownOldMember\":{\"x\":[1]}}";
        var user = GsonSerializer.Deserialize<UserData>(old);

        var once = GsonSerializer.Serialize(user);
        var twice = GsonSerializer.Serialize(GsonSerializer.Deserialize<UserData>(once));

        // The first write may differ from the old text because defaults are filled in, the chest
        // list grows to three flags and the unknown member is dropped. From then on, reading and
        // writing must change nothing.
        Assert.Equal(once, twice);
        Assert.Equal((3, 41, "Old", "map_view", 0), (user.CurLevelId, user.Coins, user.PlayerName, user.GameMode, user.TimedChallengeData.LastTimedChallengeId));
        Assert.Contains("\"ChestOpenState\":[true,false,false]", once, StringComparison.Ordinal);
        Assert.DoesNotContain("UnknownOldMember", once, StringComparison.Ordinal);
        Assert.EndsWith("\"FaceBookSnsId\":\"\",\"TimedChallengeData\":{\"LastTimedChallengeId\":0,\"TimedChallengeProgressData\":{\"PiggyRankCoinNum\":0,\"PassedLevelIds\":[],\"CurLevelId\":1,\"HasEnterMap\":false},\"LastShowTimedChallengeOpenedNoticeTime\":0,\"TimedChallengeState\":0,\"LastChallengeLocalTimestamp\":0}}", once, StringComparison.Ordinal);
    }

    private static UserData PlayedRecord()
    {
        var user = new UserData { AppVersion = "1.2.0", LaunchTimes = 9, LastStoreTimestamp = 1772700000000, LastStoreLocalTimestamp = 1772728800000, CurLevelId = 7, Coins = 120, IsFirstStart = false, PlayerLevel = 3, PlayerExp = 40, PlayerName = "Zo\u00EB", PlayerHeadId = -1 };
        // CurLevelId is already 7, so passing levels 1 to 6 does not move it. The stars run 1, 2,
        // 3, 0, 1, 2, which includes a level passed without a star.
        for (var l = 1; l <= 6; l++)
        {
            user.PassLevel(l);
            user.SaveLevelStar(l, l % 4);
            user.AddLevelFailNum(l);
        }

        for (var i = 0; i < 3; i++)
            user.ChapterData.GetChapterChestData(1).OpenChest(i);
        user.UmengEventData.SetUmengEventTrackData("finish_guide_1", true);
        user.QovEventData.ImageFailInstall(1003);
        user.FacebookEventData.NewUser = true;
        user.EnterCD("quit_game");
        // Today's entry has to be set up first, as the next line looks it up and relies on it not
        // being null.
        user.DailyChallengeData.InitToday(user.LastStoreLocalTimestamp);
        user.DailyChallengeData.GetDailyChallengeToDayData()!.AddProp(2, 3);
        user.FeatureSwitcher.IsDailyBonusUnlocked = true;
        user.DailyBonusData.TryClaimReward("daily_bonus");
        user.FinishImageIdList.AddRange([101, 102, 1003]);
        user.SettingSwitcher.MusicOn = false;
        user.TotalGameTimeMinute = 4000000000L;
        user.GameMode = "cd_time";
        user.GuideData.IsGuideUser = false;
        user.VideoAdsRewardCoinData.EnterCD(5);
        user.VideoAdsSkipCdData.SkipCDTimesToday = 2;
        user.FaceBookSnsId = "sns/1";
        user.TimedChallengeData.InitToday();
        user.TimedChallengeData.PassLevel(1);
        return user;
    }

    private byte[] SaveAndReadBytes(UserData user)
    {
        // The record is marked dirty before saving, so that an unchanged record is written as well
        // and the second save of a round trip really produces a file.
        DataStore.Instance.SetStoreDirty(DataStore.DataTypeEnum.LOCAL_USER_DATA, true);
        ActionException? error = null;
        DataStore.Instance.Save(DataStore.DataTypeEnum.LOCAL_USER_DATA, user, e => error = e);
        // Save reports failure through its callback. Without this check a failed save could go
        // unnoticed and stale bytes from an earlier one be compared.
        Assert.Null(error);
        return File.ReadAllBytes(_folder.File("local_user_data"));
    }

    private static UserData Load()
    {
        UserData? loaded = null;
        // This helper counts on the callback running before LoadAsync returns; if it ran later,
        // loaded would still be null at the return.
        DataStore.Instance.LoadAsync<UserData>(DataStore.DataTypeEnum.LOCAL_USER_DATA, (e, r) =>
        {
            Assert.Null(e);
            loaded = r;
        });
        return loaded!;
    }
}
