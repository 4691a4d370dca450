/*
 * Describes backend requests and replies as plain data, covering coins, bonuses, feedback, game
 * events, saved progress, the card wallet and account binding. An operation class only passes a
 * route and a verb to VrelAPIOperation; a matching Input class holds values to send and an Output
 * class the values received. Numbers start at zero and references at null unless an initializer
 * says otherwise, so a number absent from a reply can't be told from a zero. The wallet records
 * also feed VrelCardsDataCache, which keeps and edits the same objects.
 */
using System.Text.Json.Nodes;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

// The records of the operations nothing in the game calls yet. Routes end with the user id read when the
// operation is created: CurrentUid ("no_user_id" without one) or, where the route takes the id as is, RawUid.

public sealed class DeductCoinsAPIOperation() : VrelAPIOperation("/coins/cost/" + Client.CurrentUid, POST);

public sealed class DeductCoinsAPIInput : VrelAPIInput
{
    /// <summary>
    /// A long, while VrelUser.coins is an int, so moving an amount to the user record takes an
    /// explicit cast.
    /// </summary>
    public long cost_coins;
    public string? reason;
}

/// <summary>
/// Shared by the coin deduction and the video bonus, hence not sealed. error_code stays 0 when a
/// reply leaves it out, so 0 does not prove that the backend sent a code.
/// </summary>
public class VrelCoinsAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
    public int error_code;
    public string? error_msg;
}

public sealed class DeductCoinsAPIOutput : VrelCoinsAPIOutput;

public sealed class WatchVideoForBonusAPIOperation() : VrelAPIOperation("/bonus/video_bonus/" + Client.CurrentUid, POST);

public sealed class WatchVideoForBonusAPIInput : VrelAPIInput
{
    public int game_reward;
}

public sealed class WatchVideoForBonusAPIOutput : VrelCoinsAPIOutput
{
    public int reward;
}

public sealed class QueryBonusFeedsAPIOperation() : VrelAPIOperation("/kyx/bonus_feeds/fetch/" + Client.CurrentUid, GET);

/// <summary>
/// Not a VrelAPIInput, unlike VrelEmptyPostAPIInput, so it can't be passed where that base type is
/// required.
/// </summary>
public sealed class VrelEmptyAPIInput
{
}

public sealed class VrelEmptyPostAPIInput : VrelAPIInput
{
}

public sealed class VrelEmptyAPIOutput : VrelAPIOutput
{
}

public sealed class VrelBonusFeedReward
{
    public string? reward_type;
    public double count;
}

public sealed class VrelBonusFeedMessage
{
    public string? title;
}

public sealed class VrelBonusFeed
{
    public long timestamp;
    public VrelBonusFeedReward? reward;
    public VrelBonusFeedMessage? message;
}

public sealed class QueryBonusFeedsAPIOutput : VrelAPIOutput
{
    public List<VrelBonusFeed>? bonus_feeds;
}

public sealed class GetBonusRewardAPIOperation() : VrelAPIOperation("/kyx/bonus_feeds/get_reward/" + Client.CurrentUid, POST);

public sealed class GetBonusRewardAPIInput : VrelAPIInput
{
    /// <summary>
    /// The only value this input adds, so the timestamp alone has to pick out the bonus to claim.
    /// </summary>
    public long bonus_timestamp;
}

public sealed class CheckInAPIOperation() : VrelAPIOperation("/kyx/bonus/check_in_bonus/" + Client.CurrentUid, POST);

/// <summary>The texts of the feedback records.</summary>
public static class FeedbackConstant
{
    public const string RecordStatusSending = "sending";
    public const string RecordStatusSucceed = "succeed";
    public const string RecordStatusFailed = "failed";
    /// <summary>
    /// Same text as RecordStatusSucceed but a constant of its own, so changing one leaves the other
    /// as it is.
    /// </summary>
    public const string FeedbackResultSucceed = "succeed";
    public const string MessageTypeFeedback = "feedback";
    public const string MessageTypeReply = "reply";
}

/// <summary>
/// The feedback and wallet routes use RawUid, while the coin, bonus, event and user-data routes use
/// CurrentUid. Keep that choice when editing a route, since the two can differ when there is no
/// user.
/// </summary>
public sealed class FeedbackMessageAPIOperation() : VrelAPIOperation("/kyx/user_feedback/input/" + Client.RawUid, POST);

public sealed class FeedbackMessageAPIInput : VrelAPIInput
{
    public string? device_model;
    public string? message;
}

public sealed class FeedbackMessageAPIOutput : VrelAPIOutput
{
    public string? state;
}

public sealed class FeedbackAllRecordAPIOperation() : VrelAPIOperation("/kyx/user_feedback/all_record/" + Client.RawUid, GET);

public sealed class VrelFeedbackRecord
{
    public string? message;
    public long timestamp;
    public string? message_type;
    public string? record_status;
}

public sealed class FeedbackAllRecordAPIOutput : VrelAPIOutput
{
    public List<VrelFeedbackRecord>? all_record;
}

public sealed class FeedbackRefreshRecordAPIOperation() : VrelAPIOperation("/kyx/user_feedback/refresh_record/" + Client.RawUid, GET);

public sealed class FeedbackRefreshRecordAPIOutput : VrelAPIOutput
{
    public bool red_point;
}

/// <summary>A game event, as event lists and the single-event reply carry it.</summary>
public class VrelGameEventInfo : VrelAPIOutput
{
    public string? event_id;
    public long start_timestamp;
    public long deadline_timestamp;
    public string? title;
    public string? desc;
    public string? status;
}

public sealed class FetchGameEventInfoAPIOperation() : VrelAPIOperation("/kyx/game_event/event_feeds/" + Client.CurrentUid, GET);

public sealed class FetchGameEventInfoAPIOutput : VrelAPIOutput
{
    /// <summary>
    /// Either event can be null independently of the other, so check each one before reading it.
    /// </summary>
    public VrelGameEventInfo? current_event;
    public VrelGameEventInfo? finished_event;
}

public sealed class UpdateUserScoreInGameEventAPIOperation() : VrelAPIOperation("/kyx/game_event/update_score/" + Client.CurrentUid, POST);

public sealed class UpdateUserScoreInGameEventAPIInput : VrelAPIInput
{
    public string? event_id;
    /// <summary>
    /// A score travels as two texts, this one and score_unit_part, and the user record and
    /// leaderboard rows use the same pair. Comparing this part alone ignores the unit.
    /// </summary>
    public string? score_number_part;
    public string? score_unit_part;
    public string? sub_event_id;
}

public sealed class VrelGameEventUserRecord
{
    public string? user_id;
    public string? score_number_part;
    public string? score_unit_part;
    public string? event_id;
    /// <summary>
    /// An int, as in CheckInEventWinnerAPIOutput, where is_winner beside it is a bool; test it as a
    /// number.
    /// </summary>
    public int has_got_reward;
}

public sealed class UpdateUserScoreInGameEventAPIOutput : VrelAPIOutput
{
    public bool is_new_high_score;
    public VrelGameEventUserRecord? user_record;
}

public sealed class FetchSpecificEventInfoAPIOperation() : VrelAPIOperation("/kyx/game_event/specific_event/" + Client.CurrentUid, GET);

/// <summary>
/// Adds no member: the event's fields sit at the top level of the reply, which is why
/// VrelGameEventInfo derives from VrelAPIOutput and is left unsealed.
/// </summary>
public sealed class FetchSpecificEventInfoAPIOutput : VrelGameEventInfo;

public sealed class CheckInEventWinnerAPIOperation() : VrelAPIOperation("/kyx/game_event/check_is_event_winner/" + Client.CurrentUid, GET);

public sealed class CheckInEventWinnerAPIOutput : VrelAPIOutput
{
    public bool is_winner;
    public int has_got_reward;
    public int rank;
}

public sealed class ClaimEventRewardAPIOperation() : VrelAPIOperation("/kyx/game_event/get_leader_board_reward/" + Client.CurrentUid, POST);

public sealed class ClaimEventRewardAPIInput : VrelAPIInput
{
    public string? event_id;
}

/// <summary>One row of a game-event leaderboard.</summary>
public sealed class LeaderBoardTopListInfo
{
    public string? user_id;
    public string? user_name;
    public string? picture_url;
    public string? reward_detail;
    public int rank;
    public string? score_number_part;
    public string? score_unit_part;
    public int vip_user;
    public string? country_code;
    public string? sns_id;
}

public sealed class FetchLeaderBoardInfoAPIOperation() : VrelAPIOperation("/kyx/game_event/leader_board/" + Client.CurrentUid, GET);

public sealed class FetchLeaderBoardInfoAPIOutput : VrelAPIOutput
{
    public List<LeaderBoardTopListInfo>? top_list;
    /// <summary>
    /// Uses the same row type as top_list, and nothing here stops a user from being in both, so
    /// merging the lists needs a check on user_id.
    /// </summary>
    public List<LeaderBoardTopListInfo>? nearby_list;
    public int user_rank;
    public int total_player_count;
}

/// <summary>
/// A POST with an input record, unlike the general leaderboard, which is a GET and takes no event
/// id or token.
/// </summary>
public sealed class FetchFacebookFriendsLeaderBoardInfoAPIOperation() : VrelAPIOperation("/kyx/game_event/facebook_friends_leader_board/" + Client.CurrentUid, POST);

public sealed class FetchFacebookFriendsLeaderBoardInfoAPIInput : VrelAPIInput
{
    public string? auth_token;
    public string? event_id;
}

public sealed class FetchFacebookFriendsLeaderBoardInfoAPIOutput : VrelAPIOutput
{
    public List<LeaderBoardTopListInfo>? friends_list;
    public int user_rank;
    public int total_player_count;
}

/// <summary>Declared with the game-event family; no operation uses them.</summary>
public sealed class EventCurrentEventConfigInfo
{
    public EventRule? rule;
    public EventSeason? season;

    public sealed class EventRule
    {
        public string? type;
        public string? message;
    }

    public sealed class EventSeason
    {
        public string? id;
        public string? title1;
        public string? title2;
    }
}

public sealed class EventRewardConfigInfo
{
    /// <summary>
    /// Each range brings its own two bounds and rewards. Nothing here sorts the ranges or keeps
    /// them from overlapping, so a lookup by rank can't rely on either.
    /// </summary>
    public List<RewardRange>? reward_list;

    public sealed class RewardRange
    {
        public int upper_rank;
        public int floor_rank;
        public List<RewardDetail>? reward;
    }

    public sealed class RewardDetail
    {
        public string? reward_type;
        public string? reward_detail;
    }
}

public sealed class QueryUserDataAPIOperation() : VrelAPIOperation(string.Empty, GET);

public sealed class QueryUserDataAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
    /// <summary>
    /// Kept as a parsed JSON tree, not a fixed type, so any shape is accepted. Check for null and
    /// for the kind of node before reading values from it.
    /// </summary>
    public JsonNode? data;
}

/// <summary>
/// The member names are in Pascal case, unlike the records around them. System.Text.Json writes
/// names as declared unless told otherwise, so recasing them can change what is uploaded.
/// </summary>
public sealed class UploadDataSummary
{
    public int Coins;
    public int Cola;
    public long LastSaveTimestamp;
    public int SeasonIndex;
    public int ReachedGoalCount;
}

/// <summary>A player's saved progress as the account upload carries it.</summary>
public sealed class UploadData
{
    /// <summary>
    /// Exists from the start with zeros in it, so an upload whose summary was not filled in reports
    /// 0 coins and season 0, not a missing summary. content, by contrast, stays null until set.
    /// </summary>
    public UploadDataSummary summary = new();
    public string? content;
}

public sealed class UploadUserDataAPIOperation() : VrelAPIOperation("/user_data/upload_user_data/" + Client.CurrentUid, POST);

public sealed class UploadUserDataAPIInput : VrelAPIInput
{
    public string? sns_id;
    public string? name;
    public UploadData? data;
}

public sealed class UploadUserDataAPIOutput : VrelAPIOutput
{
    public string? message;
}

/// <summary>
/// Not the route of UploadUserDataAPIOperation: this one is under "/kyx/user/" and takes data of
/// any type, while the other is under "/user_data/" and takes an UploadData with account names.
/// </summary>
public sealed class UploadAnyUserDataAPIOperation() : VrelAPIOperation("/kyx/user/upload_user_data/" + Client.CurrentUid, POST);

public sealed class UploadAnyUserDataAPIInput : VrelAPIInput
{
    /// <summary>
    /// Declared as object, which System.Text.Json writes by the runtime type, so the class of the
    /// assigned value decides what is sent.
    /// </summary>
    public object? data;
}

public sealed class GetUserDataAPIOperation() : VrelAPIOperation("/kyx/user/user_data/" + Client.CurrentUid, GET);

public sealed class GetUserDataAPIOutput : VrelAPIOutput
{
    public bool is_Purchase_NoAds;
    public int store_ui_param_index;
}

public sealed class VrelCurrencyInfo
{
    public string? currency;
    public string? desc;
}

public sealed class VrelCardTypeInfo
{
    public string? card_type;
    public string? desc;
}

public sealed class VrelRedeemCardItem
{
    /// <summary>
    /// Overwritten by VrelCardsDataCache with the currency of its first available currency, when it
    /// has one, so the cached card may differ from the reply.
    /// </summary>
    public string? currency;
    public string? worth;
    public double price;
    public string? card_type;
}

/// <summary>A card in the wallet; the code request answers with one.</summary>
public class VrelWalletCardItem : VrelAPIOutput
{
    public string? currency;
    public string? worth;
    public string? card_type;
    /// <summary>
    /// Serves as the card's key: VrelCardsDataCache.UpdateWalletCardCode replaces the first wallet
    /// card with an equal value, and FetchWalletCardCodeAPIInput asks for a code by it.
    /// </summary>
    public int card_timestamp;
    public int cool_down_remain_time;
    public string? status;
    public string? claim_code;
}

public sealed class VrelWallet
{
    /// <summary>
    /// Stored apart from the list, so nothing here keeps it equal to the number of cards in
    /// redeemed_card_list, which may also be null.
    /// </summary>
    public int redeemed_card_count;
    public List<VrelWalletCardItem>? redeemed_card_list;
}

public sealed class RefreshRedeemAndWalletCardAPIOperation() : VrelAPIOperation("/wallet/refresh_status/" + Client.RawUid, POST);

public sealed class RefreshRedeemAndWalletCardAPIOutput : VrelAPIOutput
{
    /// <summary>
    /// Order matters once this reaches VrelCardsDataCache.LoadConfig: the first entry's currency is
    /// copied to the redeem cards. With "USD" first and "EUR" second, a card that arrived as "EUR"
    /// ends up as "USD". A null list becomes an empty one and leaves the cards alone.
    /// </summary>
    public List<VrelCurrencyInfo>? available_currency_list;
    public List<VrelCardTypeInfo>? available_card_type_list;
    public List<VrelRedeemCardItem>? card_list;
    public VrelWallet? wallet;
}

public sealed class RedeemCardAPIOperation() : VrelAPIOperation("/wallet/claim_card/" + Client.RawUid, POST);

public sealed class RedeemCardAPIInput : VrelAPIInput
{
    public string? currency;
    public string? worth;
    public string? card_type;
}

public sealed class RedeemCardAPIOutput : VrelAPIOutput
{
    public List<VrelRedeemCardItem>? card_list;
    /// <summary>
    /// LoadCardsInfo stores the wallet it is given as is, so passing on a null from here clears the
    /// cached one, whereas a null card_list turns into an empty list.
    /// </summary>
    public VrelWallet? wallet;
    public VrelUser? user;
}

public sealed class FetchWalletCardCodeAPIOperation() : VrelAPIOperation("/wallet/get_code/" + Client.RawUid, POST);

public sealed class FetchWalletCardCodeAPIInput : VrelAPIInput
{
    public int card_timestamp;
}

/// <summary>
/// The reply is a whole card. UpdateWalletCardCode puts it in place of the old one without merging,
/// so fields the reply leaves out fall back to null or 0 in the wallet.
/// </summary>
public sealed class FetchWalletCardCodeAPIOutput : VrelWalletCardItem;

public sealed class BindSnsAccountAndUploadDataAPIOperation() : VrelAPIOperation(string.Empty, POST);

public sealed class BindSnsAccountAndUploadDataAPIInput : VrelAPIInput
{
    /// <summary>
    /// Same action text as PureBindSnsAccountAPIInput; what sets this request apart is the name and
    /// the saved progress sent along with the binding.
    /// </summary>
    public string action = "bind_sns_account";
    public string? sns_name;
    public string? auth_token;
    public string? name;
    public UploadData? data;
}

public sealed class UnBindSnsAccountAPIOperation() : VrelAPIOperation("/user/" + Client.CurrentUid, POST);

public sealed class UnBindSnsAccountAPIInput : VrelAPIInput
{
    public string action = "unbind_sns_account";
}

public sealed class UnBindSnsAccountAPIOutput : VrelAPIOutput
{
    public string? result;

    /// <summary>
    /// Exact, case-sensitive match: "OK" gives true, while "ok" or a result that is null gives
    /// false without throwing.
    /// </summary>
    public bool IsSuccess => string.Equals(result, "OK", StringComparison.Ordinal);
}
