namespace Spotters.Game.Data.Content;

/// <summary>One level: its rounds in order, addressed by 0-based index.</summary>
public sealed class LevelInfo
{
    public int ID;
    public int LevelID;
    public int Chapter;
    public LevelType LevelType;
    public int RobotGroupID;
    public List<LevelRoundInfo> LevelRoundInfos = [];

    private readonly List<int> _allImageIdList = [];
    private int _levelDifferencePointAmount = -1;
    private int _levelImageAmount = -1;

    public int LevelRoundCount => LevelRoundInfos.Count;

    public int PlayerNum => LevelRoundCount + 1;

    public int LevelDifferencePointAmount
    {
        get
        {
            if (_levelDifferencePointAmount == -1)
                _levelDifferencePointAmount = LevelRoundInfos.Sum(r => r.LevelRoundDifferencePointAmount);
            return _levelDifferencePointAmount;
        }
    }

    public int LevelImageAmount
    {
        get
        {
            if (_levelImageAmount == -1)
                _levelImageAmount = LevelRoundInfos.Sum(r => r.LevelRoundImageInfos.Count);
            return _levelImageAmount;
        }
    }

    /// <summary>The current picture of every slot, rounds then slots in order; one list refilled on every read.</summary>
    public List<int> AllImageIdList
    {
        get
        {
            _allImageIdList.Clear();
            foreach (var round in LevelRoundInfos)
            {
                foreach (var slot in round.LevelRoundImageInfos)
                    _allImageIdList.Add(slot.ImageId);
            }

            return _allImageIdList;
        }
    }

    public LevelRoundInfo GetLevelRoundInfo(int levelRoundIndex) => LevelRoundInfos[levelRoundIndex];

    public LevelRoundImageInfo GetLevelRoundImageInfo(int levelRoundIndex, int levelRoundImageIndex) =>
        LevelRoundInfos[levelRoundIndex].LevelRoundImageInfos[levelRoundImageIndex];
}

/// <summary>One round: its picture slots and their total of difference points.</summary>
public sealed class LevelRoundInfo
{
    /// <summary>1 to 3 from the column the round came from; 0 in a timed challenge.</summary>
    public int RoundIndex;
    public List<LevelRoundImageInfo> LevelRoundImageInfos = [];
    public int LevelRoundDifferencePointAmount;
}

/// <summary>One picture slot of a round.</summary>
public sealed class LevelRoundImageInfo
{
    /// <summary>The picture currently assigned; 0 until a level is entered.</summary>
    public int ImageId;
    public int ImageDifficult;
    public int PracticalImageDifficult;

    /// <summary>A fixed picture, or 0 when one is picked at level entry.</summary>
    public int ConfiguredImageId;
    public int DifferencePointNum;
    public LevelRoundDifficultyLevel DifficultLevel;
    public int ImageIndex;

    /// <summary>Tells whether the player has finished a picture; bound to the game service when the slot is built.</summary>
    public Func<int, bool>? IsImageFinishedFun;

    public bool NeedResetImageId() =>
        ConfiguredImageId == 0 || (IsImageFinishedFun?.Invoke(ConfiguredImageId) ?? false);

    public void SetNewImageId(int imageId, bool force)
    {
        if (force)
            ImageId = imageId;
        else
            ImageId = imageId != 0 && NeedResetImageId() ? imageId : ConfiguredImageId;
    }
}
