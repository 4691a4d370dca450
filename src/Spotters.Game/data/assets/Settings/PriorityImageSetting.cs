namespace Spotters.Game.Data.Assets;

/// <summary>Pictures preferred for ranges of levels; the first entry that covers a level wins.</summary>
public sealed class PriorityImageSetting
{
    public List<PriorityImageListConfig> PriorityImageListConfig = [];

    public List<int>? GetPriorityImageList(int levelId)
    {
        foreach (var entry in PriorityImageListConfig)
        {
            if (entry.RangeBeginLevel <= levelId && levelId <= entry.RangeEndLevel)
                return entry.ImageIdList;
        }

        return null;
    }
}

public sealed class PriorityImageListConfig
{
    public int RangeBeginLevel;
    public int RangeEndLevel;
    public List<int> ImageIdList = [];
}
