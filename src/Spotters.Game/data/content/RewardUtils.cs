using System.Globalization;
using Spotters.Engine;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Data.Content;

/// <summary>Parses reward texts and pays them into the player record.</summary>
public static class RewardUtils
{
    /// <summary>
    /// The reward of a text of integers joined by ":" (kind, item, and for a currency the amount). Throws
    /// <see cref="FormatException"/> for a text that is not of that form.
    /// </summary>
    public static RewardItem GenerateRewardItem(string awardInfo) =>
        TryGenerateRewardItem(awardInfo, out var item) ? item : throw new FormatException($"'{awardInfo}' is not a reward text kind:item:amount");

    public static bool TryGenerateRewardItem(string? awardInfo, out RewardItem item)
    {
        item = new RewardItem();
        if (awardInfo is null)
            return false;
        var parts = awardInfo.Split(':');
        if (parts.Length < 2 || !TryInt(parts[0], out var kind) || !TryInt(parts[1], out var id))
            return false;
        item.PropType = (PropType)kind;
        item.RewardId = id;
        if (item.PropType == PropType.Currency)
        {
            if (parts.Length < 3 || !TryInt(parts[2], out var amount))
                return false;
            item.RewardAmount = amount;
        }

        return true;
    }

    /// <summary>Pays a currency reward into <paramref name="userData"/>, or the game's record when none is given; other kinds pay nothing.</summary>
    public static void ClaimReward(RewardItem rewardItem, string reason, UserData? userData = null)
    {
        ArgumentNullException.ThrowIfNull(rewardItem);
        if (rewardItem.PropType != PropType.Currency)
            return;
        var record = userData ?? UserDataAccess.Current;
        if (record is null)
        {
            Log.Error($"[RewardUtils] no player record to pay {reason} into");
            return;
        }

        record.AddCurrency((UserData.Currency)rewardItem.RewardId, rewardItem.RewardAmount, reason);
    }

    /// <summary>The parsed reward of a reward id, or null (logged) when the content lacks it.</summary>
    public static RewardItem? FromRewardId(int rewardId)
    {
        var info = DataManager.Instance.GetRewardInfo(rewardId);
        if (info is not null && TryGenerateRewardItem(info.RewardInfoStr, out var item))
            return item;
        Log.Error($"[RewardUtils] reward {rewardId} is not in the reward table");
        return null;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
