/*
 * Defines the record that the store tests save, load and copy. The properties have no fields of
 * their own: they read and write through GsonObject under the property's name, and a static schema
 * ties that same name to a codec and an accessor pair. Sample fills a record by fixed formulas, so
 * equal arguments give equal contents. LevelEntry is the nested record held in Levels and follows
 * the same pattern.
 */
using Spotters.Game.Data.Store;

namespace Spotters.Game.Tests.Data.Fixtures;

/// <summary>A record shaped like the player record: scalars, a date, a long list of sub-records and both dictionary kinds.</summary>
public sealed class ProgressRecord : GsonObject, IGsonRecord<ProgressRecord>
{
    /// <summary>
    /// Built once and shared by all instances. A new property needs an entry here as well as its
    /// accessors. The compiler checks the types of the two lambdas but not that they use the
    /// property named beside them, so a copied line with one name left unchanged would still build.
    /// </summary>
    private static readonly GsonSchema<ProgressRecord> s_schema = new GsonSchema<ProgressRecord>()
        .String(nameof(AppVersion), r => r.AppVersion, (r, v) => r.AppVersion = v)
        .Int(nameof(LaunchTimes), r => r.LaunchTimes, (r, v) => r.LaunchTimes = v)
        .Long(nameof(LastStoreTimestamp), r => r.LastStoreTimestamp, (r, v) => r.LastStoreTimestamp = v)
        .Int(nameof(Coins), r => r.Coins, (r, v) => r.Coins = v)
        .String(nameof(PlayerName), r => r.PlayerName, (r, v) => r.PlayerName = v)
        .DateTime(nameof(CDEndTime), r => r.CDEndTime, (r, v) => r.CDEndTime = v)
        .Add(nameof(Levels), GsonCodecs.List(GsonCodecs.Record<LevelEntry>()), r => r.Levels, (r, v) => r.Levels = v)
        .Add(nameof(FinishImageIdList), GsonCodecs.List(GsonCodecs.Int), r => r.FinishImageIdList, (r, v) => r.FinishImageIdList = v)
        .Add(nameof(ImageFails), GsonCodecs.IntDictionary(GsonCodecs.Int), r => r.ImageFails, (r, v) => r.ImageFails = v)
        .Add(nameof(GuideFlags), GsonCodecs.StringDictionary(GsonCodecs.Bool), r => r.GuideFlags, (r, v) => r.GuideFlags = v)
        .Add(nameof(SettingSwitcher), GsonCodecs.Record<SettingSwitcher>(), r => r.SettingSwitcher, (r, v) => r.SettingSwitcher = v);

    /// <summary>
    /// Names the store's data type the record belongs to, the same one DataStoreTests saves it
    /// under and whose dirty flag those tests watch.
    /// </summary>
    public ProgressRecord()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    /// <summary>
    /// Static, so code that knows only the record type can reach the schema without an instance.
    /// </summary>
    public static GsonSchema<ProgressRecord> GsonSchema => s_schema;

    public string? AppVersion { get => GetValueTypeProperty<string?>(nameof(AppVersion), "1.0.0"); set => SetProperty(nameof(AppVersion), value); }

    public int LaunchTimes { get => GetValueTypeProperty(nameof(LaunchTimes), 0); set => SetProperty(nameof(LaunchTimes), value); }

    public long LastStoreTimestamp { get => GetValueTypeProperty(nameof(LastStoreTimestamp), 0L); set => SetProperty(nameof(LastStoreTimestamp), value); }

    public int Coins { get => GetValueTypeProperty(nameof(Coins), 0); set => SetProperty(nameof(Coins), value); }

    public string? PlayerName { get => GetValueTypeProperty<string?>(nameof(PlayerName), "You"); set => SetProperty(nameof(PlayerName), value); }

    public DateTime CDEndTime { get => GetValueTypeProperty(nameof(CDEndTime), DateTime.MinValue); set => SetProperty(nameof(CDEndTime), value); }

    /// <summary>
    /// Sample adds to this list without ever assigning it, so the getter has to return a list that
    /// the record keeps. A new list on each read would lose the entries. The other collections
    /// filled there rely on the same rule.
    /// </summary>
    public List<LevelEntry> Levels { get => GetReferenceProperty<List<LevelEntry>>(nameof(Levels)); set => SetProperty(nameof(Levels), value); }

    public List<int> FinishImageIdList { get => GetReferenceProperty<List<int>>(nameof(FinishImageIdList)); set => SetProperty(nameof(FinishImageIdList), value); }

    public Dictionary<int, int> ImageFails { get => GetReferenceProperty<Dictionary<int, int>>(nameof(ImageFails)); set => SetProperty(nameof(ImageFails), value); }

    public Dictionary<string, bool> GuideFlags { get => GetReferenceProperty<Dictionary<string, bool>>(nameof(GuideFlags)); set => SetProperty(nameof(GuideFlags), value); }

    public SettingSwitcher SettingSwitcher { get => GetReferenceProperty<SettingSwitcher>(nameof(SettingSwitcher)); set => SetProperty(nameof(SettingSwitcher), value); }

    /// <summary>A record of a player some way into the game.</summary>
    public static ProgressRecord Sample(int levels, int generation = 0)
    {
        // The name has a non-ASCII letter, so a round trip also tests the text encoding. The
        // generation shifts two scalars: 5 gives LaunchTimes 5 and Coins 35, which tells otherwise
        // equal samples apart.
        var r = new ProgressRecord { LaunchTimes = generation, Coins = 30 + generation, PlayerName = "Zoë", CDEndTime = new DateTime(2026, 3, 5, 14, 7, 9) };
        for (var i = 1; i <= levels; i++)
        {
            // The remainders vary the entries in a repeatable way. Level 4 gets 0 stars, 2 passes
            // and 0 fails; level 5 gets 1 star, 3 passes and 1 fail.
            r.Levels.Add(new LevelEntry { LevelId = i, StarNum = i % 4, LevelPassNum = 1 + (i % 3), LevelFailNum = i % 2, HasChallenged = true });
            // Two ids go in for each level, such as 10003 and 20003 for level 3, so the list ends
            // up twice as long as Levels.
            r.FinishImageIdList.Add(10_000 + i);
            r.FinishImageIdList.Add(20_000 + i);
        }

        // Adds 20 entries whatever the level count, with keys from 10000 to 10133 in steps of 7.
        // The first value is 0, so an entry holding the type's default value is stored too.
        for (var i = 0; i < 20; i++)
            r.ImageFails[10_000 + (i * 7)] = i;
        // One flag is true and one false, so a stored false can be told from a missing key.
        r.GuideFlags["finish_guide_1"] = true;
        r.GuideFlags["finish_guide_2"] = false;
        return r;
    }
}

public sealed class LevelEntry : GsonObject, IGsonRecord<LevelEntry>
{
    /// <summary>
    /// Reached through GsonCodecs.Record&lt;LevelEntry&gt;() in the outer schema, which is how each
    /// element of Levels is written and read.
    /// </summary>
    private static readonly GsonSchema<LevelEntry> s_schema = new GsonSchema<LevelEntry>()
        .Int(nameof(LevelId), r => r.LevelId, (r, v) => r.LevelId = v)
        .Int(nameof(StarNum), r => r.StarNum, (r, v) => r.StarNum = v)
        .Int(nameof(LevelPassNum), r => r.LevelPassNum, (r, v) => r.LevelPassNum = v)
        .Int(nameof(LevelFailNum), r => r.LevelFailNum, (r, v) => r.LevelFailNum = v)
        .Bool(nameof(HasChallenged), r => r.HasChallenged, (r, v) => r.HasChallenged = v);

    /// <summary>
    /// Uses the same data type as the record that holds it, since the entries are saved as part of
    /// that record and not on their own.
    /// </summary>
    public LevelEntry()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<LevelEntry> GsonSchema => s_schema;

    public int LevelId { get => GetValueTypeProperty(nameof(LevelId), 0); set => SetProperty(nameof(LevelId), value); }

    public int StarNum { get => GetValueTypeProperty(nameof(StarNum), 0); set => SetProperty(nameof(StarNum), value); }

    public int LevelPassNum { get => GetValueTypeProperty(nameof(LevelPassNum), 0); set => SetProperty(nameof(LevelPassNum), value); }

    public int LevelFailNum { get => GetValueTypeProperty(nameof(LevelFailNum), 0); set => SetProperty(nameof(LevelFailNum), value); }

    public bool HasChallenged { get => GetValueTypeProperty(nameof(HasChallenged), false); set => SetProperty(nameof(HasChallenged), value); }
}
