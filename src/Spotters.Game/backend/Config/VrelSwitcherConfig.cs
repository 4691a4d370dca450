/*
 * Holds the on/off switches of the remote configuration as plain data, without logic. Switches
 * declared nullable stay null until something sets them, so a reader has to tell an absent switch
 * from one that is off.
 */
namespace Spotters.Game.VrelClient;

public sealed class VrelSwitcherConfig
{
    public VrelSingleSwitcher? special_home;
    public VrelSingleSwitcher? harmless_style;
    public VrelSingleSwitcher? redeem;
    public VrelSingleSwitcher? rank;
    public VrelSingleSwitcher? restore;
    public VrelSingleSwitcher? feedback;
    public VrelSingleSwitcher? reward_reminder;
    public VrelSingleSwitcher? bgm;
    public VrelSingleSwitcher? show_restore;
    public VrelSingleSwitcher? bomb_click;
    public VrelSingleSwitcher? bomb_click_android_fakeios;
    public VideoSkipCdTime video_skip_cd_time = new();

    /// <summary>The ad mediation's internal-event sampling percentage.</summary>
    public int ads_sdk_log_weight;
    /// <summary>
    /// Created inline, so when nothing is sent this reads as off without a null check.
    /// </summary>
    public VrelSingleSwitcher daily_bonus = new();
    public VrelSingleSwitcher daily_challenge = new();
}

public sealed class VrelSingleSwitcher
{
    public bool enable;
}

public sealed class VideoSkipCdTime
{
    public bool enable;
    public int skip_cd_times_limit = 5;
    public bool skip_cd_times_limit_enable = true;
}
