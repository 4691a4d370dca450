namespace Spotters.Game.Data.Store;

/// <summary>
/// The calls the player record makes outwards: behaviour events, tracking and the pending coin display offset.
/// The event system and the display-offset service install themselves here; until then every call does nothing.
/// </summary>
public interface IUserDataHooks
{
    void GetCoins(string reason, int amount);

    void UseCoins(string reason, int amount, int cdMinutes);

    void ImproveCharacter(int playerLevel, int rewardCoins);

    void PlayerLevelUp(int playerLevel);

    /// <summary>The last day of the daily challenge ended unfinished.</summary>
    void FailDailytask(DailyChallengeDayData day, int failTimes);

    /// <summary>Opens a new pending offset of <paramref name="amount"/> on the coin counter; answers its group id.</summary>
    int AddCoinOffset(int amount);
}

public static class UserDataHooks
{
    private static volatile IUserDataHooks _current = new NoHooks();

    public static IUserDataHooks Current
    {
        get => _current;
        set => _current = value ?? new NoHooks();
    }

    private sealed class NoHooks : IUserDataHooks
    {
        public void GetCoins(string reason, int amount)
        {
        }

        public void UseCoins(string reason, int amount, int cdMinutes)
        {
        }

        public void ImproveCharacter(int playerLevel, int rewardCoins)
        {
        }

        public void PlayerLevelUp(int playerLevel)
        {
        }

        public void FailDailytask(DailyChallengeDayData day, int failTimes)
        {
        }

        public int AddCoinOffset(int amount) => -1;
    }
}
