namespace Spotters.Game.Data.Store;

/// <summary>Keys that pass through <see cref="PlayerPrefsHelper"/> with an empty tag and the throttled save.</summary>
public static class PlayerPrefsKeys
{
    /// <summary>Text "group_{1..4}"; read as "group_1" for the sign-in when absent.</summary>
    public const string LocalUserGroup = "local_user_group";

    public const string LocalUserGroupSignInDefault = "group_1";

    /// <summary>Int 0..99, presence tested.</summary>
    public const string QovBehaviorEventGroup = "qov_behavior_event_group";

    /// <summary>64-bit UTC milliseconds of the first launch.</summary>
    public const string FirstLaunchTime = "first_launch_time";

    public const string LifetimeAppLaunch = "key_lifetime_app_launch";

    public const string LifetimePurchasedIap = "key_lifetime_purchased_iap";

    /// <summary>Format with the price in US dollars.</summary>
    public const string LifetimeBuyIapFormat = "key_lifetime_buy_iap_{0}";

    /// <summary>The JSON list of debug switches.</summary>
    public const string DebugSaveModel = "key_debug_save_model";
}
