namespace Spotters.Game.Data.Content;

public static class LevelInfoExtensions
{
    /// <summary>
    /// Gives every slot, in round and slot order, its picture for this entry: entry k of <paramref name="imageIdList"/>
    /// (with <paramref name="force"/> as it stands; without it only for a slot whose fixed picture is absent or
    /// finished), else the slot's fixed picture.
    /// </summary>
    public static void EnterLevel(this LevelInfo levelInfo, IReadOnlyList<int>? imageIdList, bool force)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        var k = 0;
        foreach (var round in levelInfo.LevelRoundInfos)
        {
            foreach (var slot in round.LevelRoundImageInfos)
            {
                if (imageIdList is not null && k < imageIdList.Count)
                    slot.SetNewImageId(imageIdList[k], force);
                else
                    slot.ImageId = slot.ConfiguredImageId;
                k++;
            }
        }
    }
}
