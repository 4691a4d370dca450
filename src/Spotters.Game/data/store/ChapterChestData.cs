/*
 * Holds a chapter's star count and chest flags as saved properties, and derives the open-chest
 * count and the unlocked state from the flags on each read. OpenChest and IsOpened both go through
 * the ChestOpenState getter, so they see a list that has already been padded.
 */
namespace Spotters.Game.Data.Store;

/// <summary>One chapter's stars and its three chests.</summary>
public sealed class ChapterChestData : GsonObject, IGsonRecord<ChapterChestData>
{
    public const int ChestCount = 3;

    private static readonly GsonSchema<ChapterChestData> s_schema = new GsonSchema<ChapterChestData>()
        .Int(nameof(ChapterId), r => r.ChapterId, (r, v) => r.ChapterId = v)
        .Int(nameof(ChapterStar), r => r.ChapterStar, (r, v) => r.ChapterStar = v)
        .Add(nameof(ChestOpenState), GsonCodecs.List(GsonCodecs.Bool), r => r.ChestOpenState, (r, v) => r.ChestOpenState = v);

    public ChapterChestData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<ChapterChestData> GsonSchema => s_schema;

    public int ChapterId { get => GetValueTypeProperty(nameof(ChapterId), 0); set => SetProperty(nameof(ChapterId), value); }

    public int ChapterStar { get => GetValueTypeProperty(nameof(ChapterStar), 0); set => SetProperty(nameof(ChapterStar), value); }

    /// <summary>One flag per chest; an older file may carry fewer than three, so reads pad the list.</summary>
    public List<bool> ChestOpenState
    {
        get
        {
            // A stored list of one true flag reads as true, false, false, so ChapterKey is 1. A
            // list longer than three is returned uncut.
            var list = GetReferenceProperty<List<bool>>(nameof(ChestOpenState));
            while (list.Count < ChestCount)
                list.Add(false);
            return list;
        }

        set => SetProperty(nameof(ChestOpenState), value);
    }

    /// <summary>The number of open chests.</summary>
    public int ChapterKey => ChestOpenState.Count(open => open);

    /// <summary>All three chests open.</summary>
    public bool ChapterUnlock => ChapterKey > 2;

    public void OpenChest(int chestIndex)
    {
        var list = ChestOpenState;
        // Padding makes 0 to 2 valid even for a short stored list; a bad index throws here, while
        // IsOpened answers false.
        if (chestIndex < 0 || chestIndex >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(chestIndex), chestIndex, "a chapter has chests 0 to 2");
        list[chestIndex] = true;
    }

    public bool IsOpened(int chestIndex)
    {
        var list = ChestOpenState;
        return chestIndex >= 0 && chestIndex < list.Count && list[chestIndex];
    }

    /// <summary>
    /// Passing depends on the chests alone; ChapterStar plays no part.
    /// </summary>
    public bool IsChapterPass() => ChapterUnlock;
}
