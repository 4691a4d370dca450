namespace Spotters.Game.Tracker;

/// <summary>The counter events of the analytics service.</summary>
public static class EventNameConstant
{
    public const string FirstSuccess = "first_success";
    public const string FirstChallenge = "first_challenge";
    public const string FirstFail = "first_fail";
    public const string CompleteLevel = "complete_level";
    public const string ChallengeLevel = "challenge_level";
    public const string ChallengeFailure = "challenge_failure";
    public const string PlayerLevelUp = "player_level_up";
    public const string GetCoins = "get_coins";
    public const string UseCoins = "use_coins";
    public const string ShowLeaderBoardOpen = "show_leaderboard_open";
    public const string EnterLeaderBoard = "enter_leaderboard";
    public const string ShowLeaderBoardReward = "show_leaderboard_reward";
    public const string ClickReceiveReward = "click_receive_rewad";
    public const string ShowWarningPage = "show_warning_page";
    public const string FailureReason = "failure_reason";
    public const string UseCointipsLevel = "use_cointips_level";
    public const string UseCointipsPicture = "use_cointips_picturer";
    public const string OpenShop = "open_shop";
    public const string ClickBuyCoins = "click_buy-coins";
    public const string SuccessBuyCoins = "success_buy_coins";
    public const string OpenBox = "open_box";
    public const string GetBoxReward = "get_box_reward";
    public const string GetOneStar = "get_one_star";
    public const string GetTwoStar = "get_two_star";
    public const string GetThreeStar = "get_three_star";
    public const string EnterMapFail = "enter_map_fail";
    public const string ErrorFind = "error_find";
    public const string OpenSettingPage = "open_setting_page";
    public const string ChangeUserIcon = "change_user_icon";
    public const string ChangeUserName = "change_user_name";
    public const string NewerLooseFunnel = "newer_loose_funnel";
    public const string ShowRetryPage = "show_retry_page";
    public const string ClickRetryPage = "click_retry_button";
    public const string UnlockNewMap = "unlock_new_map";

    /// <summary>Records a stream dropped while its queue was full (a long offline spell).</summary>
    public const string QovEventsDropped = "qov_events_dropped";

    public const string Times = "times";
}

/// <summary>The tracking service's own preferences keys.</summary>
public static class PlayerPrefsConstant
{
    public const string FirstLaunchTime = "first_launch_time";
    public const string LocalUserGroup = "local_user_group";
    public const string QovBehaviorEventGroup = "qov_behavior_event_group";
}

public static class TrackHelper
{
    /// <summary>The one attribute key of every counter event.</summary>
    public const string CommonEventKey = "action";
}

/// <summary>What the purchase log needs of a finished store purchase.</summary>
public interface IPurchasedProduct
{
    string StoreProductId { get; }

    string TransactionId { get; }

    /// <summary>The store's localised price text, as shown.</summary>
    string LocalizedPriceString { get; }

    /// <summary>The store receipt (JSON); empty when the store gave none.</summary>
    string Receipt { get; }
}
