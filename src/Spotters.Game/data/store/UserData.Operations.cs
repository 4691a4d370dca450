using System.Globalization;
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Data.Store;

/// <summary>The player record's operations: levels, stars, currency, experience, the cool-down and the avatar.</summary>
public sealed partial class UserData
{
    public const string UpgradeReason = "upgrade";

    public event Action<int>? OnCoinsChanged;

    public event Action<int>? OnChapterStarChanged;

    public event Action<int>? OnPlayerExpChanged;

    public event Action<int>? OnPlayerLevelChanged;

    /// <summary>A chapter's key count changed; the record itself never raises it (keys follow the opened chests).</summary>
    public event Action<int>? OnChapterKeyNumChanged;

    /// <summary>How many listeners the key event holds, so a view that subscribes twice shows.</summary>
    internal int ChapterKeyNumChangedListeners => OnChapterKeyNumChanged?.GetInvocationList().Length ?? 0;

    public event Action<int>? OnPlayerHeadChanged;

    public event Action<string>? OnPlayerNameChanged;

    /// <summary>The device's UTC clock is before <see cref="CDEndTime"/>.</summary>
    public bool InCD => TimeUtils.UtcNow < CDEndTime;

    /// <summary>While in the cool-down, the minutes left rounded up; otherwise 0.</summary>
    public int CDMinutes
    {
        get
        {
            if (!InCD)
                return 0;
            var minutes = Math.Ceiling((CDEndTime - TimeUtils.UtcNow).TotalMinutes);
            return (int)Math.Max(0, minutes);
        }
    }

    public bool HasPassed(int levelId) => PassLevelData.Contains(levelId);

    public void PassLevel(int levelId)
    {
        var passed = PassLevelData;
        if (!passed.Contains(levelId))
        {
            passed.Add(levelId);
            PassLevelData = passed;
            if (levelId == CurLevelId)
                CurLevelId = levelId + 1;
        }

        TotalLevelNum += 1;
        MaxPassLevelId = Math.Max(MaxPassLevelId, levelId);
    }

    /// <summary>
    /// In order: ids below 1 are closed; level 1 is open while it has fewer than 3 stars; any other level with 3 stars
    /// is closed; a level of chapter 2 or higher needs all three chests of the chapter before; the previous level must
    /// be passed. A level the content does not know is closed.
    /// </summary>
    public bool CanEnterLevel(int levelId)
    {
        if (levelId < 1)
            return false;
        var stars = PlayerLevelData.GetLevelData(levelId).StarNum;
        if (levelId == 1)
            return stars < 3;
        if (stars >= 3)
            return false;
        var level = DataManager.Instance.GetLevelInfo(levelId);
        if (level is null)
            return false;
        if (level.Chapter >= 2 && ChapterData.GetChapterChestData(level.Chapter - 1).ChapterKey < ChapterChestData.ChestCount)
            return false;
        return HasPassed(levelId - 1);
    }

    /// <summary>Keeps the best stars of a level and credits a gain to its chapter.</summary>
    public void SaveLevelStar(int levelId, int starNum)
    {
        var data = PlayerLevelData.GetLevelData(levelId);
        var gain = 0;
        if (starNum > data.StarNum)
        {
            gain = starNum - data.StarNum;
            data.StarNum = starNum;
        }

        if (gain <= 0)
            return;
        var level = DataManager.Instance.GetLevelInfo(levelId);
        if (level is null)
        {
            Log.Error($"[UserData] level {levelId} is not in the content; its stars count for no chapter");
            return;
        }

        var chapter = ChapterData.GetChapterChestData(level.Chapter);
        chapter.ChapterStar += gain;
        OnChapterStarChanged?.Invoke(level.Chapter);
    }

    public int GetLevelPassNum(int levelId) => PlayerLevelData.GetLevelData(levelId).LevelPassNum;

    public int GetLevelFailNum(int levelId) => PlayerLevelData.GetLevelData(levelId).LevelFailNum;

    public void AddLevelPassNum(int levelId) => PlayerLevelData.GetLevelData(levelId).LevelPassNum += 1;

    public void AddLevelFailNum(int levelId) => PlayerLevelData.GetLevelData(levelId).LevelFailNum += 1;

    public bool IsImageFinished(int imageId) => FinishImageIdList.Contains(imageId);

    public bool CanAfford(Currency currencyType, object? currencyAmount) =>
        currencyType == Currency.Coins && Coins >= ToAmount(currencyAmount);

    public void AddCurrency(Currency currency, object? amout, string reason)
    {
        if (currency != Currency.Coins)
            return;
        var amount = ToAmount(amout);
        Coins = (int)Math.Clamp((long)Coins + amount, 0, int.MaxValue);
        OnCoinsChanged?.Invoke(Coins);
        UserDataHooks.Current.GetCoins(reason, amount);
    }

    /// <summary>Spends coins; a spending beyond the balance empties it rather than going below 0.</summary>
    public void SpendCurrency(Currency currency, object? amout, string reason)
    {
        if (currency != Currency.Coins)
            return;
        var amount = ToAmount(amout);
        if (Coins < amount)
            Log.Error($"[UserData] spending {amount} coins for {reason} with only {Coins}");
        Coins = (int)Math.Clamp((long)Coins - amount, 0, int.MaxValue);
        OnCoinsChanged?.Invoke(Coins);
        UserDataHooks.Current.UseCoins(reason, -amount, CDMinutes);
    }

    public void AddExp(int expNum) => AddExp(expNum, out _, out _);

    /// <summary>
    /// Adds experience and climbs as many player levels as it pays for, paying the reward of every level left (the
    /// higher first). At the top level the experience keeps accumulating.
    /// </summary>
    public void AddExp(int expNum, out bool levelUp, out int rewardCoinNumReturn)
    {
        rewardCoinNumReturn = 0;
        levelUp = false;
        var data = DataManager.Instance;
        var oldLevel = PlayerLevel;
        var level = oldLevel;
        var exp = PlayerExp + expNum;
        var threshold = data.GetUserLevelInfo(level)?.LevelUpExp;
        if (threshold is null)
            Log.Error($"[UserData] player level {level} is not in the content; experience accumulates");
        while (threshold is { } t && exp >= t)
        {
            var next = data.GetUserLevelInfo(level + 1);
            if (next is null)
                break;
            exp -= t;
            level += 1;
            threshold = next.LevelUpExp;
        }

        PlayerExp = exp;
        levelUp = level > oldLevel;
        if (levelUp)
        {
            // Parsed before anything is paid, so a broken row cannot leave the climb half done.
            var rewards = new List<RewardItem>();
            for (var l = level - 1; l >= oldLevel; l--)
            {
                var rewardId = data.GetUserLevelInfo(l)?.RewardId ?? 0;
                if (RewardUtils.FromRewardId(rewardId) is { } item)
                    rewards.Add(item);
            }

            foreach (var item in rewards)
            {
                RewardUtils.ClaimReward(item, UpgradeReason, this);
                rewardCoinNumReturn += item.CoinAmount;
            }

            PlayerLevel = level;
            UserDataHooks.Current.ImproveCharacter(level, rewardCoinNumReturn);
            UserDataHooks.Current.PlayerLevelUp(level);
        }

        OnPlayerExpChanged?.Invoke(PlayerExp);
        if (levelUp)
            OnPlayerLevelChanged?.Invoke(PlayerLevel);
    }

    public void EnterCD(string cdReason) => EnterCD(GameConstant.GAME_CD_MINUTES, cdReason);

    public void EnterCD(double minutes, string cdReason)
    {
        CDEndTime = TimeUtils.UtcNow.AddMinutes(minutes);
        CDReason = cdReason;
    }

    public void CancelCD()
    {
        CDEndTime = DateTime.MinValue;
        CDReason = string.Empty;
    }

    /// <summary>Clears an ended cool-down's end time; the reason stays.</summary>
    public void CheckCDTime()
    {
        // Only a real change marks the record for saving: the main screen checks every second.
        if (CDEndTime != DateTime.MinValue && TimeUtils.UtcNow >= CDEndTime)
            CDEndTime = DateTime.MinValue;
    }

    public bool IsOpenedChapterChest(int chapter, int chestIndex) =>
        ChapterData.GetChapterChestData(chapter).IsOpened(chestIndex);

    public void SetPlayerHeadId(int playerId)
    {
        if (playerId == PlayerHeadId)
            return;
        PlayerHeadId = playerId;
        OnPlayerHeadChanged?.Invoke(playerId);
    }

    private static int ToAmount(object? amount) => amount switch
    {
        null => 0,
        int i => i,
        _ => Convert.ToInt32(amount, CultureInfo.InvariantCulture),
    };
}
