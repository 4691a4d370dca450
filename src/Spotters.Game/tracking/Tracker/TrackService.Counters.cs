using System.Globalization;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Tracker;

// Counter events (one attribute, "action") and the social network's app events for new users.
public sealed partial class TrackService
{
    public void FirstSuccess(int levelId) => LogEvent(EventNameConstant.FirstSuccess, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));

    public void FirstChallenge(int levelId) => LogEvent(EventNameConstant.FirstChallenge, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));

    public void FirstFail(int levelId) => LogEvent(EventNameConstant.FirstFail, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));

    public void CompleteLevel(int levelId) => LogEvent(EventNameConstant.CompleteLevel, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));

    public void ChallengeLevel(int levelId) => LogEvent(EventNameConstant.ChallengeLevel, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));

    public void ChallengeFailure(int levelId) => LogEvent(EventNameConstant.ChallengeFailure, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));

    public void PlayerLevelUp(int playerLevel) => LogEvent(EventNameConstant.PlayerLevelUp, TrackHelper.CommonEventKey, playerLevel.ToString(CultureInfo.InvariantCulture));

    public void GetCoins(string reason) => LogEvent(EventNameConstant.GetCoins, TrackHelper.CommonEventKey, reason ?? string.Empty);

    public void UseCoins(string value) => LogEvent(EventNameConstant.UseCoins, TrackHelper.CommonEventKey, value ?? string.Empty);

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void ShowLeaderBoardOpen(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.ShowLeaderBoardOpen, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void EnterLeaderBoard(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.EnterLeaderBoard, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void ShowLeaderBoardReward(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.ShowLeaderBoardReward, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void ClickReceiveReward(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.ClickReceiveReward, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void ShowWarningPage(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.ShowWarningPage, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    public void FailureReason(string value) => LogEvent(EventNameConstant.FailureReason, TrackHelper.CommonEventKey, value ?? string.Empty);

    public void UseCointipsLevel(int levelId) => LogEvent(EventNameConstant.UseCointipsLevel, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));

    public void UseCointipsPicture(int imageId) => LogEvent(EventNameConstant.UseCointipsPicture, TrackHelper.CommonEventKey, imageId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void OpenShop(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.OpenShop, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    public void ClickBuyCoins(string id) => LogEvent(EventNameConstant.ClickBuyCoins, TrackHelper.CommonEventKey, id ?? string.Empty);

    public void SuccessBuyCoins(string id) => LogEvent(EventNameConstant.SuccessBuyCoins, TrackHelper.CommonEventKey, id ?? string.Empty);

    public void OpenBox(int boxId) => LogEvent(EventNameConstant.OpenBox, TrackHelper.CommonEventKey, boxId.ToString(CultureInfo.InvariantCulture));

    public void GetBoxReward(int boxId) => LogEvent(EventNameConstant.GetBoxReward, TrackHelper.CommonEventKey, boxId.ToString(CultureInfo.InvariantCulture));

    public void EnterMapFail(int mapId) => LogEvent(EventNameConstant.EnterMapFail, TrackHelper.CommonEventKey, mapId.ToString(CultureInfo.InvariantCulture));

    // Every miss reports the picture's id: its text is kept while the picture stays the same.
    private (int Id, string Text) _errorFindImage = (0, "0");

    public void ErrorFind(int imageId)
    {
        if (_errorFindImage.Id != imageId)
            _errorFindImage = (imageId, imageId.ToString(CultureInfo.InvariantCulture));
        LogEvent(EventNameConstant.ErrorFind, TrackHelper.CommonEventKey, _errorFindImage.Text);
    }

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void OpenSettingPage(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.OpenSettingPage, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    public void ChangeUserIcon(int iconId) => LogEvent(EventNameConstant.ChangeUserIcon, TrackHelper.CommonEventKey, iconId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void ChangeUserName(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.ChangeUserName, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    public void NewerLooseFunnel(string value) => LogEvent(EventNameConstant.NewerLooseFunnel, TrackHelper.CommonEventKey, value ?? string.Empty);

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void ShowRetryPage(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.ShowRetryPage, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    /// <summary>Sends the fixed value "times"; the running count is the caller's.</summary>
    public void ClickRetryPage(int times)
    {
        _ = times;
        LogEvent(EventNameConstant.ClickRetryPage, TrackHelper.CommonEventKey, EventNameConstant.Times);
    }

    public void UnlockNewMap(int mapId) => LogEvent(EventNameConstant.UnlockNewMap, TrackHelper.CommonEventKey, mapId.ToString(CultureInfo.InvariantCulture));

    /// <summary>One, two or three stars send their event; other counts nothing.</summary>
    public void GetStar(int star, int levelId)
    {
        var name = star switch
        {
            1 => EventNameConstant.GetOneStar,
            2 => EventNameConstant.GetTwoStar,
            3 => EventNameConstant.GetThreeStar,
            _ => null,
        };
        if (name is not null)
            LogEvent(name, TrackHelper.CommonEventKey, levelId.ToString(CultureInfo.InvariantCulture));
    }

    public void StartLevel(string name) => Umeng.StartLevel(name);

    public void FinishLevel(string name) => Umeng.FinishLevel(name);

    /// <summary>Nothing calls it and its event name was never settled; it sends nothing.</summary>
    public void EnterNewMap(int mapId) => _ = mapId;

    public void LogFacebookUnlockLevel(int levelId)
    {
        if (LogFacebookCheckUser() && levelId >= 10)
            LogFacebookEvent("fb_mobile_add_to_cart");
    }

    public void LogFacebookOpenShopPage()
    {
        if (!LogFacebookCheckUser() || !LogFacebookCheckTime(24))
            return;
        var data = FacebookData!;
        data.OpenShopTimes++;
        if (data.OpenShopTimes >= 7)
            LogFacebookEvent("fb_mobile_add_payment_info");
    }

    public void LogFacebookUseCoinTips()
    {
        if (!LogFacebookCheckUser() || !LogFacebookCheckTime(24))
            return;
        var data = FacebookData!;
        data.UseCoinTips++;
        if (data.UseCoinTips >= 6)
            LogFacebookEvent("fb_mobile_add_to_wishlist");
    }

    public void LogFacebookAppLaunch()
    {
        if (!LogFacebookCheckUser() || !LogFacebookCheckTime(48))
            return;
        var data = FacebookData!;
        data.AppLaunch++;
        if (data.AppLaunch >= 10)
            LogFacebookEvent("fb_mobile_complete_registration");
    }

    /// <summary>Once, for a new user who has played more than 41 minutes within 48 hours.</summary>
    public void LogFacebookPlayTime()
    {
        if (!LogFacebookCheckUser() || !LogFacebookCheckTime(48))
            return;
        var user = UserDataAccess.Current!;
        var data = user.FacebookEventData;
        if (user.TotalGameTimeMinute <= 41 || data.HasLogGamePlayTime)
            return;
        data.HasLogGamePlayTime = true;
        LogFacebookEvent("fb_mobile_content_view");
    }

    public void LogFacebookParchase(string contentId, double price, string currency)
    {
        if (Facebook.IsInitialized)
            Facebook.LogPurchase(price, currency, new Dictionary<string, string>(StringComparer.Ordinal) { ["fb_content_id"] = contentId });
    }

    /// <summary>A new user: the player record marks it so.</summary>
    public bool LogFacebookCheckUser() => FacebookData?.NewUser == true;

    /// <summary>Within <paramref name="hours"/> of the record's first launch, on the game clock.</summary>
    public bool LogFacebookCheckTime(int hours) =>
        FacebookData is { } data && UtcMs - data.InitTime < hours * 3_600_000L;

    /// <summary>The game clock's UTC time; the start-up installs the synced clock.</summary>
    public static Func<DateTime>? GameUtcNow { get; set; }

    private static FacebookEventData? FacebookData => UserDataAccess.Current?.FacebookEventData;

    private void LogFacebookEvent(string name)
    {
        if (Facebook.IsInitialized)
            Facebook.LogAppEvent(name, 1);
    }
}
