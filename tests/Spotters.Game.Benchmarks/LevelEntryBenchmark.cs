using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Benchmarks;

/// <summary>
/// The picture and point choice of one level entry: the pool check, the picker, the slot assignment and the point
/// strategy of every slot, over a pool of 150 pictures (50 per difficulty) of 10 points each. The pool is left as it
/// is between entries, as when the player leaves a level before its first picture shows.
/// </summary>
[MemoryDiagnoser]
public class LevelEntryBenchmark
{
    private const int PoolPerDifficulty = 50;
    private readonly DataManager _data = DataManager.Instance;
    private LevelInfo _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        var ic = CultureInfo.InvariantCulture;
        var ids = Enumerable.Range(20001, PoolPerDifficulty * 3).ToList();
        int Difficulty(int id) => 1 + ((id - 20001) / PoolPerDifficulty);
        _data.Random = new SeededRandom(5);
        _data.PriorityImageSource = _ => null;
        _data.Initialize(
            new DownloadedConfigTexts
            {
                LevelInfo = "ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group\nd\n"
                    + "6,6,1,2,[1:0:5:1]#[2:0:6:2]#[3:0:7:5],[2:0:8:3]#[1:0:9:4]#[3:0:10:6],[2:0:6:9]#[3:0:7:5]#[1:0:8:2],1",
                ImageIdList = string.Join('\n', ids),
                ImageDetails = "imageID,image_difficult\nd\n" + string.Join('\n', ids.Select(id => string.Create(ic, $"{id},{Difficulty(id)}"))),
            },
            _ => null);
        foreach (var id in ids)
            _data.AddImageInfoConfig(Record(id, Difficulty(id)), id);
        UserDataAccess.Current = new UserData();
        _data.ResolverAllImageIdList();
        _data.ResolverNotFinishedImageIdList(UserDataAccess.Current.FinishImageIdList);
        _level = _data.GetLevelInfo(6)!;
    }

    [Benchmark]
    public int EnterLevel()
    {
        _level.EnterLevel(_data.GetRandomNoFinishedImageId(_level), force: false);
        var points = 0;
        foreach (var round in _level.LevelRoundInfos)
        {
            foreach (var slot in round.LevelRoundImageInfos)
                points += _data.GetImageRandomDifferencePointInfos(slot, reRandom: true).Count;
        }

        return points;
    }

    private static byte[] Record(int id, int difficulty)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(id);
            w.Write(difficulty);
            w.Write(1);
            for (var p = 1; p <= DataManager.ImageInfoRecordSlots; p++)
            {
                w.Write(p.ToString(CultureInfo.InvariantCulture));
                w.Write("10.5|-20");
                w.Write((1 + ((p + id) % 5)).ToString(CultureInfo.InvariantCulture));
                w.Write("0|1|1|1|0|0|0");
            }

            w.Write(0);
        }

        return stream.ToArray();
    }
}
