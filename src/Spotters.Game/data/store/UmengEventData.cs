/*
 * Remembers which analytics events have been reported and how often certain pages and buttons were
 * used, as part of the player's record. The counters are plain saved values that callers raise
 * themselves. FirstFailLevelId differs in keeping its first non-zero value, and the named flags
 * sit in a dictionary reached through a get and a set method. Nothing here sends an event.
 */
namespace Spotters.Game.Data.Store;

/// <summary>Once-only analytics flags and counters.</summary>
public sealed class UmengEventData : GsonObject, IGsonRecord<UmengEventData>
{
    /// <summary>
    /// Values are assigned through the properties, so FirstFailLevelId keeps its write-once rule
    /// here too: a fresh object, still at 0, accepts the saved level, while one that already has a
    /// level keeps its own.
    /// </summary>
    private static readonly GsonSchema<UmengEventData> s_schema = new GsonSchema<UmengEventData>()
        .Int(nameof(FirstFailLevelId), r => r.FirstFailLevelId, (r, v) => r.FirstFailLevelId = v)
        .Int(nameof(ShowLeaderBoardOpenTimes), r => r.ShowLeaderBoardOpenTimes, (r, v) => r.ShowLeaderBoardOpenTimes = v)
        .Int(nameof(EnterLeaderBoardTimes), r => r.EnterLeaderBoardTimes, (r, v) => r.EnterLeaderBoardTimes = v)
        .Int(nameof(ShowLeaderBoardRewardTimes), r => r.ShowLeaderBoardRewardTimes, (r, v) => r.ShowLeaderBoardRewardTimes = v)
        .Int(nameof(ClickReceiveReward), r => r.ClickReceiveReward, (r, v) => r.ClickReceiveReward = v)
        .Int(nameof(ShowWarningPageTimes), r => r.ShowWarningPageTimes, (r, v) => r.ShowWarningPageTimes = v)
        .Int(nameof(OpenShopTimes), r => r.OpenShopTimes, (r, v) => r.OpenShopTimes = v)
        .Int(nameof(OpenSettingPage), r => r.OpenSettingPage, (r, v) => r.OpenSettingPage = v)
        .Int(nameof(ChangeUserNameTimes), r => r.ChangeUserNameTimes, (r, v) => r.ChangeUserNameTimes = v)
        .Add(nameof(GuideUmengEventTrackData), GsonCodecs.StringDictionary(GsonCodecs.Bool), r => r.GuideUmengEventTrackData, (r, v) => r.GuideUmengEventTrackData = v);

    public UmengEventData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<UmengEventData> GsonSchema => s_schema;

    /// <summary>The first level ever lost: a write stores only while the member is still 0.</summary>
    public int FirstFailLevelId
    {
        get => GetValueTypeProperty(nameof(FirstFailLevelId), 0);
        set
        {
            // From 0, writing 7 stores 7 and a later 9 is ignored. Writing 0 cannot reset it
            // either, so callers may assign on every loss without checking first.
            if (FirstFailLevelId == 0)
                SetProperty(nameof(FirstFailLevelId), value);
        }
    }

    /// <summary>
    /// As with the other counters below, the setter stores the given total and does not add to it;
    /// a caller counts by reading and writing back one more.
    /// </summary>
    public int ShowLeaderBoardOpenTimes { get => GetValueTypeProperty(nameof(ShowLeaderBoardOpenTimes), 0); set => SetProperty(nameof(ShowLeaderBoardOpenTimes), value); }

    public int EnterLeaderBoardTimes { get => GetValueTypeProperty(nameof(EnterLeaderBoardTimes), 0); set => SetProperty(nameof(EnterLeaderBoardTimes), value); }

    public int ShowLeaderBoardRewardTimes { get => GetValueTypeProperty(nameof(ShowLeaderBoardRewardTimes), 0); set => SetProperty(nameof(ShowLeaderBoardRewardTimes), value); }

    public int ClickReceiveReward { get => GetValueTypeProperty(nameof(ClickReceiveReward), 0); set => SetProperty(nameof(ClickReceiveReward), value); }

    public int ShowWarningPageTimes { get => GetValueTypeProperty(nameof(ShowWarningPageTimes), 0); set => SetProperty(nameof(ShowWarningPageTimes), value); }

    public int OpenShopTimes { get => GetValueTypeProperty(nameof(OpenShopTimes), 0); set => SetProperty(nameof(OpenShopTimes), value); }

    public int OpenSettingPage { get => GetValueTypeProperty(nameof(OpenSettingPage), 0); set => SetProperty(nameof(OpenSettingPage), value); }

    public int ChangeUserNameTimes { get => GetValueTypeProperty(nameof(ChangeUserNameTimes), 0); set => SetProperty(nameof(ChangeUserNameTimes), value); }

    /// <summary>Funnel step name to "reported".</summary>
    public Dictionary<string, bool> GuideUmengEventTrackData { get => GetReferenceProperty<Dictionary<string, bool>>(nameof(GuideUmengEventTrackData)); set => SetProperty(nameof(GuideUmengEventTrackData), value); }

    /// <summary>The flag of <paramref name="key"/>; an absent key is stored with <paramref name="defaultValue"/>.</summary>
    public bool GetUmengEventTrackData(string key, bool defaultValue)
    {
        // Changes below go straight into the dictionary the property returns, without a call to
        // its setter.
        var flags = GuideUmengEventTrackData;
        if (flags.TryGetValue(key, out var value))
            return value;
        // Makes the first default stick: asking for an absent key with false stores false, and a
        // later call with true still returns false. Reading a flag can therefore change the
        // record.
        flags[key] = defaultValue;
        return defaultValue;
    }

    /// <summary>
    /// Adds the key or overwrites its value, so unlike FirstFailLevelId a flag can be turned back.
    /// Call it with true once the step is reported; the getter does not mark a step by itself
    /// unless its default is true.
    /// </summary>
    public void SetUmengEventTrackData(string key, bool value) => GuideUmengEventTrackData[key] = value;
}
