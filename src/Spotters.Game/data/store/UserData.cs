/*
 * Keeps the player's saved state as a bag of values keyed by property name. Each stored property
 * reads and writes through the GsonObject base, and the schema carries the same properties to and
 * from the saved form. The rules for levels, stars, coins, experience and the cool-down live in
 * the other half of the partial class, which works on these properties and raises the change
 * events. Apart from the player name, assigning a property here raises no event. A list changed in
 * place has to be assigned back, as PassLevel does with PassLevelData, so that the change passes
 * through SetProperty.
 */
using Spotters.Game.Data.Content;

namespace Spotters.Game.Data.Store;

/// <summary>
/// The player record, saved as "local_user_data": coins, experience and player level, level and picture progress,
/// the cool-down, the app mode, counters and one sub-record per feature. Main thread only, apart from the load.
/// </summary>
public sealed partial class UserData : GsonObject, IGsonRecord<UserData>
{
    /// <summary>
    /// Each entry ties a stored name to a codec, a getter and a setter. The names come from nameof,
    /// so renaming a property also renames its saved member, and a value saved under the old name
    /// is no longer matched. A new persisted property needs an entry here as well as its accessor,
    /// because without one it lives only in memory. UserGroup, NeedExpToNextLevel and CurChapter
    /// have no entry because they are worked out from preferences or content when read.
    /// </summary>
    private static readonly GsonSchema<UserData> s_schema = new GsonSchema<UserData>()
        .String(nameof(AppVersion), r => r.AppVersion, (r, v) => r.AppVersion = v)
        .Int(nameof(LaunchTimes), r => r.LaunchTimes, (r, v) => r.LaunchTimes = v)
        .Long(nameof(LastStoreTimestamp), r => r.LastStoreTimestamp, (r, v) => r.LastStoreTimestamp = v)
        .Long(nameof(LastStoreLocalTimestamp), r => r.LastStoreLocalTimestamp, (r, v) => r.LastStoreLocalTimestamp = v)
        .Add(nameof(PassLevelData), GsonCodecs.List(GsonCodecs.Int), r => r.PassLevelData, (r, v) => r.PassLevelData = v)
        .Int(nameof(CurLevelId), r => r.CurLevelId, (r, v) => r.CurLevelId = v)
        .Int(nameof(Coins), r => r.Coins, (r, v) => r.Coins = v)
        .Bool(nameof(IsFirstStart), r => r.IsFirstStart, (r, v) => r.IsFirstStart = v)
        .Int(nameof(PlayerLevel), r => r.PlayerLevel, (r, v) => r.PlayerLevel = v)
        .Int(nameof(PlayerExp), r => r.PlayerExp, (r, v) => r.PlayerExp = v)
        .String(nameof(PlayerName), r => r.PlayerName, (r, v) => r.PlayerName = v)
        .Int(nameof(PlayerHeadId), r => r.PlayerHeadId, (r, v) => r.PlayerHeadId = v)
        .Add(nameof(PlayerLevelData), GsonCodecs.Record<PlayerLevelData>(), r => r.PlayerLevelData, (r, v) => r.PlayerLevelData = v)
        .Add(nameof(ChapterData), GsonCodecs.Record<ChapterData>(), r => r.ChapterData, (r, v) => r.ChapterData = v)
        .Add(nameof(UmengEventData), GsonCodecs.Record<UmengEventData>(), r => r.UmengEventData, (r, v) => r.UmengEventData = v)
        .Add(nameof(QovEventData), GsonCodecs.Record<QovEventData>(), r => r.QovEventData, (r, v) => r.QovEventData = v)
        .Add(nameof(FacebookEventData), GsonCodecs.Record<FacebookEventData>(), r => r.FacebookEventData, (r, v) => r.FacebookEventData = v)
        .DateTime(nameof(CDEndTime), r => r.CDEndTime, (r, v) => r.CDEndTime = v)
        .String(nameof(CDReason), r => r.CDReason, (r, v) => r.CDReason = v)
        .Add(nameof(DailyChallengeData), GsonCodecs.Record<DailyChallengeData>(), r => r.DailyChallengeData, (r, v) => r.DailyChallengeData = v)
        .Add(nameof(FeatureSwitcher), GsonCodecs.Record<FeatureSwitcher>(), r => r.FeatureSwitcher, (r, v) => r.FeatureSwitcher = v)
        .Add(nameof(DailyBonusData), GsonCodecs.Record<DailyCheckData>(), r => r.DailyBonusData, (r, v) => r.DailyBonusData = v)
        .Add(nameof(FinishImageIdList), GsonCodecs.List(GsonCodecs.Int), r => r.FinishImageIdList, (r, v) => r.FinishImageIdList = v)
        .Add(nameof(SettingSwitcher), GsonCodecs.Record<SettingSwitcher>(), r => r.SettingSwitcher, (r, v) => r.SettingSwitcher = v)
        .Int(nameof(MaxPassLevelId), r => r.MaxPassLevelId, (r, v) => r.MaxPassLevelId = v)
        .Int(nameof(TotalLevelNum), r => r.TotalLevelNum, (r, v) => r.TotalLevelNum = v)
        .Int(nameof(TotalPictureNum), r => r.TotalPictureNum, (r, v) => r.TotalPictureNum = v)
        .Long(nameof(TotalGameTimeMinute), r => r.TotalGameTimeMinute, (r, v) => r.TotalGameTimeMinute = v)
        .String(nameof(GameMode), r => r.GameMode, (r, v) => r.GameMode = v)
        .Int(nameof(PlayingLevelId), r => r.PlayingLevelId, (r, v) => r.PlayingLevelId = v)
        .Add(nameof(GuideData), GsonCodecs.Record<GuideData>(), r => r.GuideData, (r, v) => r.GuideData = v)
        .Bool(nameof(FirstImageReady), r => r.FirstImageReady, (r, v) => r.FirstImageReady = v)
        .Add(nameof(VideoAdsRewardCoinData), GsonCodecs.Record<VideoAdsRewardCoinData>(), r => r.VideoAdsRewardCoinData, (r, v) => r.VideoAdsRewardCoinData = v)
        .Add(nameof(VideoAdsSkipCdData), GsonCodecs.Record<VideoAdsSkipCdData>(), r => r.VideoAdsSkipCdData, (r, v) => r.VideoAdsSkipCdData = v)
        .String(nameof(FaceBookSnsId), r => r.FaceBookSnsId, (r, v) => r.FaceBookSnsId = v)
        .Add(nameof(TimedChallengeData), GsonCodecs.Record<TimedChallengeData>(), r => r.TimedChallengeData, (r, v) => r.TimedChallengeData = v);

    /// <summary>
    /// Copy of the group read from the preferences, null until UserGroup is first asked for. It has
    /// no schema entry, so it is not saved with the record.
    /// </summary>
    private string? _userGroup;

    /// <summary>
    /// Uses the same data type as the VideoAdsRewardCoinData and VideoAdsSkipCdData sub-records, so
    /// they and their parent belong to one stored record.
    /// </summary>
    public UserData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    /// <summary>
    /// The numbers are explicit, so reordering the members does not change them. They are
    /// cast-visible values, and a new member should leave the existing ones alone.
    /// </summary>
    public enum Currency
    {
        /// <summary>
        /// The one currency the operations act on: CanAfford, AddCurrency and SpendCurrency all
        /// test for it first.
        /// </summary>
        Coins = 1,
        /// <summary>
        /// Passing this to AddCurrency or SpendCurrency returns without any change or event, and
        /// CanAfford answers false. Experience is granted through AddExp, which also handles the
        /// level climb.
        /// </summary>
        Exp = 10,
    }

    /// <summary>
    /// Exposes the one static schema, which is built once for the type and shared by its records.
    /// </summary>
    public static GsonSchema<UserData> GsonSchema => s_schema;

    public string? AppVersion { get => GetValueTypeProperty<string?>(nameof(AppVersion), string.Empty); set => SetProperty(nameof(AppVersion), value); }

    public int LaunchTimes { get => GetValueTypeProperty(nameof(LaunchTimes), 0); set => SetProperty(nameof(LaunchTimes), value); }

    /// <summary>UTC milliseconds of the last save.</summary>
    public long LastStoreTimestamp { get => GetValueTypeProperty(nameof(LastStoreTimestamp), 0L); set => SetProperty(nameof(LastStoreTimestamp), value); }

    /// <summary>Game-local milliseconds of the last save; the daily records compare it with today.</summary>
    public long LastStoreLocalTimestamp { get => GetValueTypeProperty(nameof(LastStoreLocalTimestamp), 0L); set => SetProperty(nameof(LastStoreLocalTimestamp), value); }

    /// <summary>Ids of the levels passed, each once, in the order passed.</summary>
    public List<int> PassLevelData { get => GetReferenceProperty<List<int>>(nameof(PassLevelData)); set => SetProperty(nameof(PassLevelData), value); }

    /// <summary>The next level to play on the map.</summary>
    public int CurLevelId { get => GetValueTypeProperty(nameof(CurLevelId), 0); set => SetProperty(nameof(CurLevelId), value); }

    /// <summary>The coin balance; change it through <see cref="AddCurrency"/> and <see cref="SpendCurrency"/>.</summary>
    public int Coins { get => GetValueTypeProperty(nameof(Coins), 0); set => SetProperty(nameof(Coins), value); }

    /// <summary>
    /// Reads as true while nothing is stored, so a new record counts as a first start until false
    /// is written.
    /// </summary>
    public bool IsFirstStart { get => GetValueTypeProperty(nameof(IsFirstStart), true); set => SetProperty(nameof(IsFirstStart), value); }

    /// <summary>
    /// AddExp raises this and pays the reward of each level left; a direct assignment does neither
    /// and raises no event. For example, if this level needs 100 and the next needs 150, a player
    /// with 80 experience who gains 200 has 280, pays 100 and then 150, and ends two levels higher
    /// with 30 left, provided the content has rows for both higher levels.
    /// </summary>
    public int PlayerLevel { get => GetValueTypeProperty(nameof(PlayerLevel), 0); set => SetProperty(nameof(PlayerLevel), value); }

    /// <summary>Experience within the current player level.</summary>
    public int PlayerExp { get => GetValueTypeProperty(nameof(PlayerExp), 0); set => SetProperty(nameof(PlayerExp), value); }

    /// <summary>Every write raises <see cref="OnPlayerNameChanged"/>, also of the same name.</summary>
    public string? PlayerName
    {
        // "You" is only the default for a record without a stored name; reading it stores nothing
        // by itself here.
        get => GetValueTypeProperty<string?>(nameof(PlayerName), "You");
        set
        {
            // Stored before the event is raised, so a listener that reads PlayerName back sees the
            // new name.
            SetProperty(nameof(PlayerName), value);
            // The null-forgiving mark has no effect at run time: if null is assigned, listeners
            // receive null.
            OnPlayerNameChanged?.Invoke(value!);
        }
    }

    /// <summary>0 to 9 a built-in avatar, -1 the social-login picture; change it through <see cref="SetPlayerHeadId"/>.</summary>
    public int PlayerHeadId { get => GetValueTypeProperty(nameof(PlayerHeadId), 0); set => SetProperty(nameof(PlayerHeadId), value); }

    /// <summary>
    /// Stars and pass and fail counts per level. Callers use the result without a null check, so
    /// they rely on GetReferenceProperty to supply an instance. SaveLevelStar and the counter
    /// methods change the entries inside it and do not assign the sub-record again.
    /// </summary>
    public PlayerLevelData PlayerLevelData { get => GetReferenceProperty<PlayerLevelData>(nameof(PlayerLevelData)); set => SetProperty(nameof(PlayerLevelData), value); }

    /// <summary>
    /// Stars and chest keys per chapter. SaveLevelStar adds only the improvement: going from 1 star
    /// to 3 on a level credits 2 to its chapter, and a later 2-star run credits nothing.
    /// CanEnterLevel reads the key count of the chapter before, so this data also decides which
    /// levels are open.
    /// </summary>
    public ChapterData ChapterData { get => GetReferenceProperty<ChapterData>(nameof(ChapterData)); set => SetProperty(nameof(ChapterData), value); }

    public UmengEventData UmengEventData { get => GetReferenceProperty<UmengEventData>(nameof(UmengEventData)); set => SetProperty(nameof(UmengEventData), value); }

    public QovEventData QovEventData { get => GetReferenceProperty<QovEventData>(nameof(QovEventData)); set => SetProperty(nameof(QovEventData), value); }

    public FacebookEventData FacebookEventData { get => GetReferenceProperty<FacebookEventData>(nameof(FacebookEventData)); set => SetProperty(nameof(FacebookEventData), value); }

    /// <summary>End of the cool-down on the device's UTC clock; the zero date-time when none.</summary>
    public DateTime CDEndTime { get => GetValueTypeProperty(nameof(CDEndTime), DateTime.MinValue); set => SetProperty(nameof(CDEndTime), value); }

    /// <summary>"fail_level" or "quit_game".</summary>
    public string? CDReason { get => GetValueTypeProperty<string?>(nameof(CDReason), string.Empty); set => SetProperty(nameof(CDReason), value); }

    public DailyChallengeData DailyChallengeData { get => GetReferenceProperty<DailyChallengeData>(nameof(DailyChallengeData)); set => SetProperty(nameof(DailyChallengeData), value); }

    public FeatureSwitcher FeatureSwitcher { get => GetReferenceProperty<FeatureSwitcher>(nameof(FeatureSwitcher)); set => SetProperty(nameof(FeatureSwitcher), value); }

    /// <summary>
    /// The saved member takes the property's name, not that of its type, DailyCheckData.
    /// </summary>
    public DailyCheckData DailyBonusData { get => GetReferenceProperty<DailyCheckData>(nameof(DailyBonusData)); set => SetProperty(nameof(DailyBonusData), value); }

    /// <summary>Pictures the player has been shown, each once.</summary>
    public List<int> FinishImageIdList { get => GetReferenceProperty<List<int>>(nameof(FinishImageIdList)); set => SetProperty(nameof(FinishImageIdList), value); }

    public SettingSwitcher SettingSwitcher { get => GetReferenceProperty<SettingSwitcher>(nameof(SettingSwitcher)); set => SetProperty(nameof(SettingSwitcher), value); }

    /// <summary>
    /// Highest level id passed. PassLevel only ever raises it through Math.Max, so replaying level
    /// 3 after passing level 7 leaves it at 7. CurLevelId follows another rule: it advances only
    /// when the current level is passed for the first time.
    /// </summary>
    public int MaxPassLevelId { get => GetValueTypeProperty(nameof(MaxPassLevelId), 0); set => SetProperty(nameof(MaxPassLevelId), value); }

    /// <summary>Level passes, repeats included.</summary>
    public int TotalLevelNum { get => GetValueTypeProperty(nameof(TotalLevelNum), 0); set => SetProperty(nameof(TotalLevelNum), value); }

    /// <summary>Pictures finished, repeats included.</summary>
    public int TotalPictureNum { get => GetValueTypeProperty(nameof(TotalPictureNum), 0); set => SetProperty(nameof(TotalPictureNum), value); }

    /// <summary>Minutes the app has run since the first start.</summary>
    public long TotalGameTimeMinute { get => GetValueTypeProperty(nameof(TotalGameTimeMinute), 0L); set => SetProperty(nameof(TotalGameTimeMinute), value); }

    /// <summary>One of the <see cref="Content.GameMode"/> texts.</summary>
    public string? GameMode { get => GetValueTypeProperty<string?>(nameof(GameMode), Content.GameMode.MAP_VIEW_MODE); set => SetProperty(nameof(GameMode), value); }

    /// <summary>The level being played, 0 when none.</summary>
    public int PlayingLevelId { get => GetValueTypeProperty(nameof(PlayingLevelId), 0); set => SetProperty(nameof(PlayingLevelId), value); }

    public GuideData GuideData { get => GetReferenceProperty<GuideData>(nameof(GuideData)); set => SetProperty(nameof(GuideData), value); }

    /// <summary>The first picture of the level being played is on screen.</summary>
    public bool FirstImageReady { get => GetValueTypeProperty(nameof(FirstImageReady), false); set => SetProperty(nameof(FirstImageReady), value); }

    /// <summary>
    /// Has a cool-down of its own, kept as game-local milliseconds with 0 for none. CDEndTime above
    /// is a UTC date-time for the wait between levels, so the two must not be compared or mixed.
    /// </summary>
    public VideoAdsRewardCoinData VideoAdsRewardCoinData { get => GetReferenceProperty<VideoAdsRewardCoinData>(nameof(VideoAdsRewardCoinData)); set => SetProperty(nameof(VideoAdsRewardCoinData), value); }

    /// <summary>
    /// Its daily count decides whether the cool-down dialog offers a video or the coin price.
    /// </summary>
    public VideoAdsSkipCdData VideoAdsSkipCdData { get => GetReferenceProperty<VideoAdsSkipCdData>(nameof(VideoAdsSkipCdData)); set => SetProperty(nameof(VideoAdsSkipCdData), value); }

    public string? FaceBookSnsId { get => GetValueTypeProperty<string?>(nameof(FaceBookSnsId), string.Empty); set => SetProperty(nameof(FaceBookSnsId), value); }

    public TimedChallengeData TimedChallengeData { get => GetReferenceProperty<TimedChallengeData>(nameof(TimedChallengeData)); set => SetProperty(nameof(TimedChallengeData), value); }

    /// <summary>The level-up experience of the current player level minus <see cref="PlayerExp"/>.</summary>
    public int NeedExpToNextLevel => (DataManager.Instance.GetUserLevelInfo(PlayerLevel)?.LevelUpExp ?? 0) - PlayerExp;

    /// <summary>The preferences' user group, kept once it is non-empty.</summary>
    public string UserGroup
    {
        // Reads the preferences on demand, so building a record does not touch them.
        get
        {
            // An empty answer is not treated as final: each read asks the preferences again until
            // a group has been stored there. Once a non-empty group is held, a later change in the
            // preferences is not seen by this object.
            if (string.IsNullOrEmpty(_userGroup))
                _userGroup = PlayerPrefsHelper.GetValue(PlayerPrefsKeys.LocalUserGroup, string.Empty);
            // Turns a null held in the field into an empty string, so callers need no null check.
            return _userGroup ?? string.Empty;
        }
    }

    /// <summary>The chapter of <see cref="CurLevelId"/>, 1 when that level is unknown.</summary>
    public int CurChapter => DataManager.Instance.GetLevelInfo(CurLevelId)?.Chapter ?? 1;
}
