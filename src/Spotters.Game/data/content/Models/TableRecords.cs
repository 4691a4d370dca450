namespace Spotters.Game.Data.Content;

public sealed class ChapterBoxInfo
{
    public int ID;
    public int Chapter;
    public int BoxId;
    public int BoxNeedStar;
    public int RewardId;
}

/// <summary>The chests of one chapter in row order (chest index 0..2).</summary>
public sealed class ChapterBoxs
{
    public int ChapterId;
    public List<ChapterBoxInfo> ChapterBoxInfos = [];
}

public sealed class DailyBonus
{
    public int Times;
    public int RewardID;
}

public struct ChallengeData
{
    public int PropId;
    public int PropNum;
}

public sealed class DailyChallenge
{
    public int ID;
    public int RewardID;

    /// <summary>Null when no row of the day gave prop and count lists of the same length.</summary>
    public List<ChallengeData>? ChallengeDatas;
    public int PropAmount;

    /// <summary>The first entry of the prop, or all zeros when the prop is not part of the day.</summary>
    public ChallengeData GetChallengeData(int propId)
    {
        if (ChallengeDatas is not null)
        {
            foreach (var data in ChallengeDatas)
            {
                if (data.PropId == propId)
                    return data;
            }
        }

        return default;
    }
}

public sealed class RewardInfo
{
    public int ID;
    public int RewardId;

    /// <summary>Three integers joined by ":" (prop type, reward id, amount).</summary>
    public string? RewardInfoStr;
}

public sealed class UserLevelInfo
{
    public int ID;
    public int UserLevel;
    public int LevelUpExp;
    public int RewardId;
}

/// <summary>A half-open weight band [Min, Max) of one opponent kind.</summary>
public sealed class Range(float min, float max)
{
    public float Min = min;
    public float Max = max;
}

public sealed class RobotGroup
{
    public int ID;
    public int RobotGroupID;
    public float TotalWeight;

    /// <summary>Opponent kind to its band, by ascending kind.</summary>
    public SortedDictionary<int, Range> RobotWeightDic = [];
}

public sealed class TimedChallengeInfo
{
    public int ID;
    public List<LevelInfo>? LevelInfos = [];

    public LevelInfo? GetLevelInfo(int levelId) => LevelInfos?.Find(l => l.LevelID == levelId);
}

public sealed class TimedChallengeReward
{
    public int ID;
    public int LevelID;
    public int OrdinaryRewardID;
    public int StorageRewardID;
}

public sealed class LeaderBoardRobotInfo
{
    public int ID;
    public int RobotActiveLevel;
    public int ActiveTimeBegin;
    public int ActiveTimeEnd;
    public int InactiveTimeBegin;
    public int InactiveTimeEnd;
    public float RandomWeight;
    public float RefreshProbability;
}

/// <summary>The identity of a leaderboard robot.</summary>
public sealed class LeaderBoardUserInfo
{
    public int UserId;
    public string? SnsId;
    public string? UserName;
}

/// <summary>A row of the leaderboard reward table; the remote configuration carries the same fields.</summary>
public sealed class LeaderBoardReward
{
    public int rank_range_begin;
    public int rank_range_end;
    public int reward_coin_num;
}
