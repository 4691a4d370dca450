/*
 * Keeps the saved list of chapter records together with the highest unlocked chapter, and creates
 * a chapter's record the first time it is asked for.
 */
namespace Spotters.Game.Data.Store;

/// <summary>Stars and chests per chapter, and the highest chapter unlocked.</summary>
public sealed class ChapterData : GsonObject, IGsonRecord<ChapterData>
{
    private static readonly GsonSchema<ChapterData> s_schema = new GsonSchema<ChapterData>()
        .Add(nameof(ChapterChestDatas), GsonCodecs.List(GsonCodecs.Record<ChapterChestData>()), r => r.ChapterChestDatas, (r, v) => r.ChapterChestDatas = v)
        .Int(nameof(MaxUnlockChapterId), r => r.MaxUnlockChapterId, (r, v) => r.MaxUnlockChapterId = v);

    public ChapterData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<ChapterData> GsonSchema => s_schema;

    public List<ChapterChestData> ChapterChestDatas { get => GetReferenceProperty<List<ChapterChestData>>(nameof(ChapterChestDatas)); set => SetProperty(nameof(ChapterChestDatas), value); }

    /// <summary>
    /// Reads as 1 when nothing is stored, so a new player starts with the first chapter unlocked.
    /// </summary>
    public int MaxUnlockChapterId { get => GetValueTypeProperty(nameof(MaxUnlockChapterId), 1); set => SetProperty(nameof(MaxUnlockChapterId), value); }

    /// <summary>The chapter's entry, appended with three closed chests when missing; never null.</summary>
    public ChapterChestData GetChapterChestData(int chapter)
    {
        var list = ChapterChestDatas;
        foreach (var entry in list)
        {
            // Null entries in the list are passed over, and if two records share a chapter id the
            // earlier one wins.
            if (entry is not null && entry.ChapterId == chapter)
                return entry;
        }

        // The id must be set before the record joins the list, because later lookups match on it;
        // without it the next call would append another.
        var created = new ChapterChestData { ChapterId = chapter, ChestOpenState = [false, false, false] };
        list.Add(created);
        return created;
    }
}
