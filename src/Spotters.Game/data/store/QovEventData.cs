/*
 * Carries tallies and flags for event tracking as part of the player's record. The schema lists
 * the members that are saved, and each of them is a property over the base class's store of
 * values. Install failures are counted here per picture, while the timed-challenge tallies and the
 * flags are plain values that callers read and set themselves. The public fields are outside the
 * schema and start afresh with each new object.
 */
namespace Spotters.Game.Data.Store;

/// <summary>Event-tracker counters; the public fields live for one run only.</summary>
public sealed class QovEventData : GsonObject, IGsonRecord<QovEventData>
{
    /// <summary>
    /// A new member needs both a property and an entry here; without the entry its value is not
    /// part of the record.
    /// </summary>
    private static readonly GsonSchema<QovEventData> s_schema = new GsonSchema<QovEventData>()
        .Add(nameof(ImageFailInstallEventTrackData), GsonCodecs.IntDictionary(GsonCodecs.Int), r => r.ImageFailInstallEventTrackData, (r, v) => r.ImageFailInstallEventTrackData = v)
        .Bool(nameof(HasEnterFirstLevel), r => r.HasEnterFirstLevel, (r, v) => r.HasEnterFirstLevel = v)
        .Int(nameof(CompleteTimedChallengeNums), r => r.CompleteTimedChallengeNums, (r, v) => r.CompleteTimedChallengeNums = v)
        .Int(nameof(ClaimTimedChallengeNums), r => r.ClaimTimedChallengeNums, (r, v) => r.ClaimTimedChallengeNums = v)
        .Int(nameof(FailTimedChallengeNums), r => r.FailTimedChallengeNums, (r, v) => r.FailTimedChallengeNums = v)
        .Bool(nameof(ShowTimedChallengeUnlockEnter), r => r.ShowTimedChallengeUnlockEnter, (r, v) => r.ShowTimedChallengeUnlockEnter = v);

    /// <summary>
    /// Together with the fields below, describes the latest failure and the latest retry click;
    /// ImageFailInstall leaves these fields alone, so callers set them.
    /// </summary>
    public int LastFailImageId;

    /// <summary>UTC milliseconds.</summary>
    public long LastFailTime;
    public string LastFailReason = string.Empty;
    public int LastClickRetryImageId;
    public string LastClickRetryReason = string.Empty;

    public QovEventData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<QovEventData> GsonSchema => s_schema;

    /// <summary>Per picture id, how often its bundle failed to install.</summary>
    public Dictionary<int, int> ImageFailInstallEventTrackData { get => GetReferenceProperty<Dictionary<int, int>>(nameof(ImageFailInstallEventTrackData)); set => SetProperty(nameof(ImageFailInstallEventTrackData), value); }

    public bool HasEnterFirstLevel { get => GetValueTypeProperty(nameof(HasEnterFirstLevel), false); set => SetProperty(nameof(HasEnterFirstLevel), value); }

    /// <summary>
    /// The setter replaces the total, so counting one more means reading the value and writing back
    /// one higher.
    /// </summary>
    public int CompleteTimedChallengeNums { get => GetValueTypeProperty(nameof(CompleteTimedChallengeNums), 0); set => SetProperty(nameof(CompleteTimedChallengeNums), value); }

    public int ClaimTimedChallengeNums { get => GetValueTypeProperty(nameof(ClaimTimedChallengeNums), 0); set => SetProperty(nameof(ClaimTimedChallengeNums), value); }

    public int FailTimedChallengeNums { get => GetValueTypeProperty(nameof(FailTimedChallengeNums), 0); set => SetProperty(nameof(FailTimedChallengeNums), value); }

    public bool ShowTimedChallengeUnlockEnter { get => GetValueTypeProperty(nameof(ShowTimedChallengeUnlockEnter), false); set => SetProperty(nameof(ShowTimedChallengeUnlockEnter), value); }

    public void ImageFailInstall(int imageId)
    {
        var counts = ImageFailInstallEventTrackData;
        // An id without an entry counts as 0, so its first failure stores 1 and a third turns 2
        // into 3. The dictionary is changed in place, without going through the property setter.
        counts[imageId] = counts.GetValueOrDefault(imageId) + 1;
    }

    /// <summary>
    /// Gives 0 for a picture that has no entry, and does not add one.
    /// </summary>
    public int GetImageFailInstall(int imageId) => ImageFailInstallEventTrackData.GetValueOrDefault(imageId);
}
