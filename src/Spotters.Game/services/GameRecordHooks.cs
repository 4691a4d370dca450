/*
 * Turns coin, level and daily-task changes of the player record into tracking events, keeping no
 * state of its own. Coin changes go out twice, as a detailed event with the amount and as a
 * TrackService call that carries only the reason. The other reports use one of the two channels.
 */
using System.Globalization;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Tracker;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Services;

/// <summary>The player record's outward calls, sent as tracking events.</summary>
public sealed class GameRecordHooks : IUserDataHooks
{
    private const int DailytaskDataVersion = 1;

    public void GetCoins(string reason, int amount)
    {
        QovEventTrackHelper.Get("get_coins").GetCoins(reason, amount).Send();
        TrackService.Instance.GetCoins(reason);
    }

    public void UseCoins(string reason, int amount, int cdMinutes)
    {
        QovEventTrackHelper.Get("use_coins").UseCoins(reason, amount, cdMinutes).Send();
        TrackService.Instance.UseCoins(reason);
    }

    public void ImproveCharacter(int playerLevel, int rewardCoins) =>
        QovEventTrackHelper.Get("improve_character").ImproveCharacter(playerLevel, rewardCoins).Send();

    public void PlayerLevelUp(int playerLevel) => TrackService.Instance.PlayerLevelUp(playerLevel);

    /// <summary>
    /// The level span is joined into one text, so levels 12 to 15 go out as "12_15", formatted
    /// invariantly to keep the device's culture out of it.
    /// </summary>
    public void FailDailytask(DailyChallengeDayData day, int failTimes) =>
        QovEventTrackHelper.Get("fail_dailytask")
            .FailDailytask(
                DailytaskDataVersion,
                day.DailytaskPictures,
                day.DailytaskLevel,
                string.Create(CultureInfo.InvariantCulture, $"{day.DailytaskBeginLevel}_{day.DailytaskEndLevel}"),
                day.DailytaskLastPropLevel,
                day.DailytaskUseTime / 1000,
                failTimes)
            .WithDailytaskProgress(day)
            .Send();

    /// <summary>
    /// Sends no event: the caller gets back the number PropOffsetService returns.
    /// </summary>
    public int AddCoinOffset(int amount) => PropOffsetService.Instance.AddPropOffset(Prop.Coins, amount);
}
