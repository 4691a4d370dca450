/*
 * Feeds the generated tables and pictures to the game's DataManager and then uses them as play
 * would. Load fills the process-wide instance and a fresh user before each test, and Dispose
 * detaches that user afterwards. One test follows ids from table to table, the other enters every
 * level and draws its pictures and points. Because DataManager.Instance and UserDataAccess.Current
 * are shared by the whole process, the class belongs to a collection that does not run in
 * parallel.
 */
using Spotters.Content.Formats;
using Spotters.Content.Tests.Pictures;
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;

namespace Spotters.Content.Tests.Tables;

/// <summary>The generated content read by the game's own data manager: every reference resolves and every level can be played.</summary>
[Collection(GameDataCollection.Name)]
public sealed class GameReadsContentTests(PictureContentFixture content) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts from cleared and
    /// reloaded data.
    /// </summary>
    private readonly DataManager _data = Load(content);

    /// <summary>
    /// The data manager outlives the test, so the current user and the random source must not leak
    /// into later ones.
    /// </summary>
    public void Dispose()
    {
        UserDataAccess.Current = null;
        _data.Random = new SeededRandom(0);
    }

    [Fact]
    public void Every_table_loads_and_every_reward_and_group_it_names_exists()
    {
        Assert.Empty(_data.FailedTables);
        Assert.NotNull(_data.DailyChallengeRewardInfo.RewardInfoStr);
        var rewards = new List<int>();
        foreach (var chapter in _data.ChapterBoxses.Values)
        {
            Assert.Equal(3, chapter.ChapterBoxInfos.Count);
            rewards.AddRange(chapter.ChapterBoxInfos.Select(b => b.RewardId));
        }

        // The loop ends at the first level without a row, so levels are read from 1 up to the
        // first gap.
        for (var level = 1; _data.GetUserLevelInfo(level) is { } info; level++)
            rewards.Add(info.RewardId);
        for (var day = 1; day <= 7; day++)
        {
            // A missing day makes the null-forgiving access throw, which fails the test as well.
            rewards.Add(_data.GetDailyBonusConfig(day)!.RewardID);
            rewards.Add(_data.GetDailyChallengeConfig(day)!.RewardID);
        }

        for (var id = 1; _data.GetTimedChallengeInfo(id) is { } timed; id++)
        {
            foreach (var level in timed.LevelInfos!)
            {
                var reward = _data.GetTimedChallengeReward(level.LevelID)!;
                rewards.Add(reward.OrdinaryRewardID);
                rewards.Add(reward.StorageRewardID);

                // An empty pot could never be claimed.
                Assert.True(RewardUtils.FromRewardId(reward.StorageRewardID) is { CoinAmount: > 0 }, $"timed level {level.LevelID} drops nothing into the pot");
            }
        }

        Assert.All(rewards, id => Assert.NotNull(RewardUtils.FromRewardId(id)));
        Assert.All(_data.LevelInfos.Values, l => Assert.Contains(l.RobotGroupID, _data.RobotGroups.Keys));
        // The keys must come out as 1, 2, 3 and so on, in that order and without gaps.
        Assert.Equal(Enumerable.Range(1, _data.LevelInfos.Count), _data.LevelInfos.Keys);
        Assert.Equal(1999, Enumerable.Range(1, 1999).Count(id => _data.GetLeaderBoardUserInfo(id) is not null));
    }

    [Fact]
    public void Every_level_and_timed_level_picks_its_pictures_and_points_twice_over()
    {
        var user = UserDataAccess.Current!;
        var levels = _data.LevelInfos.Values.ToList();
        for (var id = 1; _data.GetTimedChallengeInfo(id) is { } timed; id++)
            levels.AddRange(timed.LevelInfos!);
        // The first pass marks its pictures as finished, so the second must still fill every level
        // from what is left or reused.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var level in levels)
            {
                // The type is checked first, so a timed level whose id falls among the guide
                // levels is still given a random picture.
                var guided = level.LevelType != LevelType.TimedChallenge && DataManager.IsGuideLevel(level.LevelID);
                level.EnterLevel(guided ? null : _data.GetRandomNoFinishedImageId(level), force: false);
                var pictures = level.AllImageIdList.ToList();
                // A picture id of 0 stands for a slot that no picture was found for.
                Assert.DoesNotContain(0, pictures);
                Assert.Equal(pictures.Count, pictures.Distinct().Count());
                foreach (var slot in level.LevelRoundInfos.SelectMany(r => r.LevelRoundImageInfos))
                {
                    var points = _data.GetImageRandomDifferencePointInfos(slot, reRandom: false);
                    Assert.Equal(slot.DifferencePointNum, points.Count);
                    // Each drawn point id must resolve to a point of the picture that this slot
                    // holds.
                    Assert.All(points, p => Assert.NotNull(_data.GetImageInfo(slot)!.GetImageDifferencePointInfo(p)));
                }

                // Finishing a picture touches two places, the user's list and the data manager's
                // list of unfinished ones; they must stay in step for the next pick.
                foreach (var picture in pictures.Where(p => !user.IsImageFinished(p)))
                {
                    user.FinishImageIdList.Add(picture);
                    _data.RemoveNotFinishedImage(picture);
                }
            }
        }
    }

    /// <summary>
    /// The order matters: clear the instance, set the random source and read the tables, then add
    /// the picture records, then set the user, and resolve the id lists last because they draw on
    /// all of that.
    /// </summary>
    private static DataManager Load(PictureContentFixture content)
    {
        var data = DataManager.Instance;
        data.Clear();
        // A fixed seed makes the random picks repeat from run to run.
        data.Random = new SeededRandom(11);
        data.PriorityImageSource = _ => null;
        data.Initialize(
            new DownloadedConfigTexts
            {
                LevelInfo = content.Downloads["levelinfo"],
                ImageIdList = content.Downloads["imageidlist"],
                ImageDetails = content.Downloads["imagedetails"],
                LimitChallenge = content.Downloads["limit_challenge"],
                RewardInfo = content.Downloads["rewardinfo"],
            },
            path => content.Shipped.GetValueOrDefault(Path.GetFileName(path)));
        // Each pool picture is written as a record and parsed back by the game, so this also tests
        // the record format.
        foreach (var picture in content.Pool)
            Assert.True(data.AddImageInfoConfig(PictureRecord.From(picture).Write(), picture.Id));
        UserDataAccess.Current = new UserData { CurLevelId = 1, PlayerLevel = 1 };
        data.ResolverAllImageIdList();
        data.ResolverNotFinishedImageIdList(UserDataAccess.Current.FinishImageIdList);
        return data;
    }
}

/// <summary>The game's data manager is one per process: its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameDataCollection
{
    public const string Name = "GameData";
}
