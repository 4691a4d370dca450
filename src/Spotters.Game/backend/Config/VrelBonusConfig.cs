/*
 * Holds the bonus settings: the like bonus, the coin packs, the leaderboard rewards and the shop's
 * video reward. The first three groups are null when not delivered and need a check, while the
 * video reward starts with defaults.
 */
namespace Spotters.Game.VrelClient;

public sealed class VrelBonusConfig
{
    public LikeBonusConfig? like_bonus;
    public bool use_cache_iap;
    public List<CoinIAP>? buy_coins;
    public List<LeaderBoardReward>? leader_board_rewards;
    public ShopVideoReward shop_video_reward = new();
}

public sealed class LikeBonusConfig
{
    public bool enable;
    public int reward;
    public LikeBonusRequirement? effect_requirement;
    public string? title;
    public string? message;
}

public sealed class LikeBonusRequirement
{
    public int level;
}

/// <summary>One coin pack of the shop.</summary>
public sealed class CoinIAP
{
    public int type;
    public string? product_id;
    public int reward_coins;

    /// <summary>US dollars.</summary>
    public double price;
    public string? extra_percent;
}

public sealed class LeaderBoardReward
{
    public int rank_range_begin;
    public int rank_range_end;
    public int reward_coin_num;
}

public sealed class ShopVideoReward
{
    public bool enable;
    /// <summary>
    /// The initializers apply when a value is missing: a section with only enable set to true gives
    /// 3 coins and a limit of 8 claims. With no section at all, enable stays false.
    /// </summary>
    public int reward_coin_num = 3;

    /// <summary>Minutes.</summary>
    public double cd_time;
    public int claim_times_limit = 8;
    public bool claim_times_limit_enable = true;
}
