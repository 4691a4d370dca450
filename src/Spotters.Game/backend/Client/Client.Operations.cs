/*
 * Builds and sends backend calls for coins, bonuses, feedback, game events, user data, cards and
 * account changes. A method creates a typed request, fills its input or route, and calls Request
 * with wrapped callbacks, so callers may pass null for either one. Send covers calls that only
 * hand the reply on; methods whose reply must reach the user or card cache build the request
 * themselves or wrap the callback with WithCoins, and update the cache before the caller's
 * callback runs. UpdateUser and QueryUserData hold the steps shared by the user edits and the
 * account lookups.
 */
using System.Globalization;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

// The operations nothing in the game calls yet, built like the live ones.
public static partial class Client
{
    /// <summary>
    /// Separate from the settings held by VrelAPIBaseHelper; configuring the transport directly
    /// does not fill it.
    /// </summary>
    private static VrelAPIBaseInfo s_baseInfo;

    /// <summary>The cached user id as it stands, empty on a device that never signed in (routes that take the id as is).</summary>
    public static string RawUid => VrelUserInfoCache.Instance.CurrentUser.user_id ?? string.Empty;

    /// <summary>The client's own copy of the transport settings; the game configures the transport directly.</summary>
    public static VrelAPIBaseInfo baseInfo
    {
        get => s_baseInfo;
        // Only stores the copy; the transport sees it when SetClientName passes it on.
        set => s_baseInfo = value;
    }

    /// <summary>
    /// Hands over the whole copy, not just the name, so baseInfo must hold the right addresses
    /// before this is called.
    /// </summary>
    public static void SetClientName(string name)
    {
        s_baseInfo = s_baseInfo with { vrel_client_name = name };
        VrelAPIBaseHelper.ConfigAPIBaseInfo(s_baseInfo);
    }

    /// <summary>
    /// The cached balance is not lowered when the call is made; it changes only from the user in a
    /// successful reply. The amount is sent as given, with no check for zero or a negative number.
    /// </summary>
    public static void DeductCoins(long coins, string reason, RequestSuccess<DeductCoinsAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<DeductCoinsAPIOperation, DeductCoinsAPIInput, DeductCoinsAPIOutput>();
        request.API!.input.cost_coins = coins;
        request.API.input.reason = reason;
        request.Request(WithCoins(onSuccess), Fail(onFail));
    }

    /// <summary>
    /// The reward is sent as the caller states it, and the cached coins then follow the reply
    /// through WithCoins rather than adding this amount locally.
    /// </summary>
    public static void WatchVideoForBonus(int coins, RequestSuccess<WatchVideoForBonusAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<WatchVideoForBonusAPIOperation, WatchVideoForBonusAPIInput, WatchVideoForBonusAPIOutput>();
        request.API!.input.game_reward = coins;
        request.Request(WithCoins(onSuccess), Fail(onFail));
    }

    public static void QueryBonusFeeds(RequestSuccess<QueryBonusFeedsAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<QueryBonusFeedsAPIOperation, VrelEmptyAPIInput, QueryBonusFeedsAPIOutput>(null, onSuccess, onFail);

    /// <summary>
    /// Goes through Send, so a success changes no cached coins, unlike WatchVideoForBonus.
    /// </summary>
    public static void GetBonusReward(long bonusTimestamp, RequestSuccess<VrelEmptyAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<GetBonusRewardAPIOperation, GetBonusRewardAPIInput, VrelEmptyAPIOutput>(r => r.API!.input.bonus_timestamp = bonusTimestamp, onSuccess, onFail);

    public static void CheckIn(RequestSuccess<VrelEmptyAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<CheckInAPIOperation, VrelEmptyPostAPIInput, VrelEmptyAPIOutput>(null, onSuccess, onFail);

    /// <summary>
    /// Both texts travel in the request input, so they are not escaped for a route, and an empty
    /// message is sent like any other.
    /// </summary>
    public static void FeedbackMessage(string deviceModel, string message, RequestSuccess<FeedbackMessageAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<FeedbackMessageAPIOperation, FeedbackMessageAPIInput, FeedbackMessageAPIOutput>(
            r =>
            {
                r.API!.input.device_model = deviceModel;
                r.API.input.message = message;
            },
            onSuccess,
            onFail);

    public static void FeedbackAllRecord(RequestSuccess<FeedbackAllRecordAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<FeedbackAllRecordAPIOperation, VrelEmptyAPIInput, FeedbackAllRecordAPIOutput>(null, onSuccess, onFail);

    public static void FeedbackRefreshRecord(RequestSuccess<FeedbackRefreshRecordAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<FeedbackRefreshRecordAPIOperation, VrelEmptyAPIInput, FeedbackRefreshRecordAPIOutput>(null, onSuccess, onFail);

    public static void FetchGameEventInfo(RequestSuccess<FetchGameEventInfoAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<FetchGameEventInfoAPIOperation, VrelEmptyAPIInput, FetchGameEventInfoAPIOutput>(null, onSuccess, onFail);

    /// <summary>
    /// The score is passed as two separate texts and is neither joined nor checked here.
    /// </summary>
    public static void UpdateUserScoreInGameEvent(string event_id, string score_number_part, string score_unit_part, RequestSuccess<UpdateUserScoreInGameEventAPIOutput>? onSuccess, RequestFail? onFail, string? sub_event_id = null) =>
        Send<UpdateUserScoreInGameEventAPIOperation, UpdateUserScoreInGameEventAPIInput, UpdateUserScoreInGameEventAPIOutput>(
            r =>
            {
                var input = r.API!.input;
                input.event_id = event_id;
                input.score_number_part = score_number_part;
                input.score_unit_part = score_unit_part;
                // Null leaves the input's own default in place, while an empty string is set and
                // replaces it.
                if (sub_event_id is not null)
                    input.sub_event_id = sub_event_id;
            },
            onSuccess,
            onFail);

    /// <summary><paramref name="sub_event_id"/> is not sent.</summary>
    public static void FetchSpecificEventInfo(string event_id, RequestSuccess<FetchSpecificEventInfoAPIOutput>? onSuccess, RequestFail? onFail, string? sub_event_id = null)
    {
        _ = sub_event_id;
        // The query is appended to the operation's own route, so that route must not already hold
        // a "?". An id of "a b" adds "?event_id=a%20b", and a null id adds "?event_id=".
        Send<FetchSpecificEventInfoAPIOperation, VrelEmptyAPIInput, FetchSpecificEventInfoAPIOutput>(r => r.API!.operation.route += "?event_id=" + Query(event_id), onSuccess, onFail);
    }

    public static void CheckInEventWinner(string event_id, RequestSuccess<CheckInEventWinnerAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<CheckInEventWinnerAPIOperation, VrelEmptyAPIInput, CheckInEventWinnerAPIOutput>(r => r.API!.operation.route += "?event_id=" + Query(event_id), onSuccess, onFail);

    /// <summary>
    /// The id goes into the input here, not into the route as in CheckInEventWinner, so it needs no
    /// escaping.
    /// </summary>
    public static void ClaimEventReward(string eventId, RequestSuccess<VrelEmptyAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<ClaimEventRewardAPIOperation, ClaimEventRewardAPIInput, VrelEmptyAPIOutput>(r => r.API!.input.event_id = eventId, onSuccess, onFail);

    public static void FetchLeaderBoardInfo(string event_id, RequestSuccess<FetchLeaderBoardInfoAPIOutput>? onSuccess, RequestFail? onFail, string? sub_event_id = null) =>
        Send<FetchLeaderBoardInfoAPIOperation, VrelEmptyAPIInput, FetchLeaderBoardInfoAPIOutput>(
            r =>
            {
                // The event id opens the query with "?" and must come first, since the optional
                // part starts with "&". Ids "e1" and "s 2" add "?event_id=e1&sub_event_id=s%202";
                // a null sub id leaves only the first part.
                r.API!.operation.route += "?event_id=" + Query(event_id);
                if (sub_event_id is not null)
                    r.API.operation.route += "&sub_event_id=" + Query(sub_event_id);
            },
            onSuccess,
            onFail);

    /// <summary><paramref name="sub_event_id"/> is not sent.</summary>
    public static void FetchFacebookFriendsLeaderBoardInfo(string event_id, string authToken, RequestSuccess<FetchFacebookFriendsLeaderBoardInfoAPIOutput>? onSuccess, RequestFail? onFail, string? sub_event_id = null)
    {
        _ = sub_event_id;
        Send<FetchFacebookFriendsLeaderBoardInfoAPIOperation, FetchFacebookFriendsLeaderBoardInfoAPIInput, FetchFacebookFriendsLeaderBoardInfoAPIOutput>(
            r =>
            {
                // The account token and the event id go into the input, so neither shows up in the
                // route.
                r.API!.input.auth_token = authToken;
                r.API.input.event_id = event_id;
            },
            onSuccess,
            onFail);
    }

    /// <summary>Nothing is sent without an account token.</summary>
    public static void QueryUserSummaryData(string userName, string snsName, string authToken, RequestSuccess<QueryUserDataAPIOutput>? onSuccess, RequestFail? onFail) =>
        QueryUserData("/user_data/query_data_device_by_sns/{0}?name={1}&sns_name={2}&auth_token={3}", userName, snsName, authToken, onSuccess, onFail);

    /// <summary>Nothing is sent without an account token.</summary>
    public static void QueryUserFullData(string userName, string snsName, string authToken, RequestSuccess<QueryUserDataAPIOutput>? onSuccess, RequestFail? onFail) =>
        QueryUserData("/user_data/{0}?name={1}&sns_name={2}&auth_token={3}", userName, snsName, authToken, onSuccess, onFail);

    /// <summary>Nothing is sent without a social id.</summary>
    public static void UploadUserData(string snsId, string userName, UploadData data, RequestSuccess<UploadUserDataAPIOutput>? onSuccess, RequestFail? onFail)
    {
        // Returns without calling either callback, so a caller must not wait for an answer after
        // passing an empty id.
        if (string.IsNullOrEmpty(snsId))
            return;
        Send<UploadUserDataAPIOperation, UploadUserDataAPIInput, UploadUserDataAPIOutput>(
            r =>
            {
                r.API!.input.sns_id = snsId;
                r.API.input.name = userName;
                r.API.input.data = data;
            },
            onSuccess,
            onFail);
    }

    /// <summary><paramref name="checkOnly"/> changes nothing.</summary>
    public static void UploadUserData(object data, RequestSuccess<VrelEmptyAPIOutput>? onSuccess, RequestFail? onFail, bool checkOnly)
    {
        _ = checkOnly;
        // This overload takes any object as the data and needs no social id, so it has no early
        // return.
        Send<UploadAnyUserDataAPIOperation, UploadAnyUserDataAPIInput, VrelEmptyAPIOutput>(r => r.API!.input.data = data, onSuccess, onFail);
    }

    /// <summary><paramref name="checkOnly"/> changes nothing.</summary>
    public static void GetUserData(RequestSuccess<GetUserDataAPIOutput>? onSuccess, RequestFail? onFail, bool checkOnly)
    {
        _ = checkOnly;
        Send<GetUserDataAPIOperation, VrelEmptyAPIInput, GetUserDataAPIOutput>(null, onSuccess, onFail);
    }

    /// <summary>
    /// Does not use Send because the reply has to fill the card cache before the caller hears of
    /// it.
    /// </summary>
    public static void RefreshRedeemAndWalletCard(RequestSuccess<RefreshRedeemAndWalletCardAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<RefreshRedeemAndWalletCardAPIOperation, VrelEmptyPostAPIInput, RefreshRedeemAndWalletCardAPIOutput>();
        request.Request(
            output =>
            {
                var cards = VrelCardsDataCache.Instance;
                // The currency and card type lists are loaded ahead of the cards and wallet, and
                // onSuccess comes last, so the caller's callback finds both parts refreshed.
                cards.LoadConfig(output.available_currency_list, output.available_card_type_list);
                cards.LoadCardsInfo(output.card_list, output.wallet);
                onSuccess?.Invoke(output);
            },
            Fail(onFail));
    }

    /// <summary>
    /// One reply carries both the user's coins and the card lists, so both caches are updated
    /// before onSuccess. The currency and card type lists are not reloaded here; that is done by
    /// RefreshRedeemAndWalletCard.
    /// </summary>
    public static void RedeemCard(string cardType, string worth, string currency, RequestSuccess<RedeemCardAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<RedeemCardAPIOperation, RedeemCardAPIInput, RedeemCardAPIOutput>();
        request.API!.input.currency = currency;
        request.API.input.worth = worth;
        request.API.input.card_type = cardType;
        request.Request(
            output =>
            {
                VrelUserInfoCache.Instance.UpdateCoinsInfo(output.user);
                VrelCardsDataCache.Instance.LoadCardsInfo(output.card_list, output.wallet);
                onSuccess?.Invoke(output);
            },
            Fail(onFail));
    }

    public static void FetchWalletCardCode(int card_timestamp, RequestSuccess<FetchWalletCardCodeAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<FetchWalletCardCodeAPIOperation, FetchWalletCardCodeAPIInput, FetchWalletCardCodeAPIOutput>();
        request.API!.input.card_timestamp = card_timestamp;
        request.Request(
            output =>
            {
                // The cache gets the whole reply, and gets it first, so a callback that reads the
                // card from the cache finds the code there.
                VrelCardsDataCache.Instance.UpdateWalletCardCode(output);
                onSuccess?.Invoke(output);
            },
            Fail(onFail));
    }

    /// <summary>Sends a copy of the cached user with the new name; the cache changes only with a reply loaded into it.</summary>
    public static void UpdateUserName(string user_name, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail) =>
        UpdateUser(u => u.user_name = user_name, onSuccess, onFail);

    /// <summary>
    /// Sends the full user copy with only the group changed, through the same path as
    /// UpdateUserName.
    /// </summary>
    public static void UpdateCurrentUserCustomGroup(string group, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail) =>
        UpdateUser(u => u.custom_group = group, onSuccess, onFail);

    /// <summary>
    /// The level is sent as given, with no range check.
    /// </summary>
    public static void UpdateCurrentUserVIPState(int vipLevel, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail) =>
        UpdateUser(u => u.vip_user = vipLevel, onSuccess, onFail);

    /// <summary>Posts to the given user id's route, not the cached one.</summary>
    public static void BindSnsAccountAndUploadData(string snsName, string authToken, string name, string userId, UploadData data, RequestSuccess<PureBindSnsAccountAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<BindSnsAccountAndUploadDataAPIOperation, BindSnsAccountAndUploadDataAPIInput, PureBindSnsAccountAPIOutput>();
        // Replaces the operation's route outright, where the event calls append to theirs. The id
        // is inserted as passed, so it must already be fit for a route, unlike CurrentUid, which
        // comes escaped.
        request.API!.operation.route = "/user/bind_sns_account_upload_user_data/" + userId;
        var input = request.API.input;
        input.sns_name = snsName;
        input.auth_token = authToken;
        input.name = name;
        input.data = data;
        request.Request(
            output =>
            {
                // Loads the reply's user before onSuccess, so the callback works with the account
                // that the binding returned.
                VrelUserInfoCache.Instance.ReloadUser(output.user);
                onSuccess?.Invoke(output);
            },
            Fail(onFail));
    }

    /// <summary>
    /// Fills nothing in, so the input goes out with its defaults, and a success leaves the cached
    /// user as it is.
    /// </summary>
    public static void UnBindSnsAccount(RequestSuccess<UnBindSnsAccountAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send<UnBindSnsAccountAPIOperation, UnBindSnsAccountAPIInput, UnBindSnsAccountAPIOutput>(null, onSuccess, onFail);

    /// <summary>
    /// Applies one change to a copy of the cached user and sends the whole record. Working on the
    /// copy keeps the cached name, group or level as it was if the call fails. A success hands the
    /// reply to onSuccess and does not load it into the cache.
    /// </summary>
    private static void UpdateUser(Action<VrelUser> change, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<UpdateCurrentUserAPIOperation, UpdateCurrentUserAPIInput, UpdateCurrentUserAPIOutput>();
        var user = VrelUserInfoCache.Instance.CurrentUser.Clone();
        change(user);
        request.API!.input.user = user;
        request.Request(output => onSuccess?.Invoke(output), Fail(onFail));
    }

    /// <summary>
    /// The format must keep this numbering: {0} user id, {1} user name, {2} account service name,
    /// {3} token. On a device that never signed in, {0} becomes "no_user_id".
    /// </summary>
    private static void QueryUserData(string format, string userName, string snsName, string authToken, RequestSuccess<QueryUserDataAPIOutput>? onSuccess, RequestFail? onFail)
    {
        // Like the empty social id in UploadUserData, an empty token ends the call with neither
        // callback run.
        if (string.IsNullOrEmpty(authToken))
            return;
        Send<QueryUserDataAPIOperation, VrelEmptyAPIInput, QueryUserDataAPIOutput>(
            r => r.API!.operation.route = string.Format(CultureInfo.InvariantCulture, format, CurrentUid, Query(userName), Query(snsName), Query(authToken)),
            onSuccess,
            onFail);
    }

    /// <summary>
    /// Shared path for calls that leave the caches alone. The fill action may be null for
    /// operations with nothing to set.
    /// </summary>
    private static void Send<TOperation, TInput, TOutput>(Action<VrelClientRequest<TOperation, TInput, TOutput>>? fill, RequestSuccess<TOutput>? onSuccess, RequestFail? onFail)
        where TOperation : VrelAPIOperation, new()
        where TInput : new()
        where TOutput : class, new()
    {
        var request = new VrelClientRequest<TOperation, TInput, TOutput>();
        // Has to run before Request, since it sets the input and the route that are to be sent.
        fill?.Invoke(request);
        // The lambda gives Request a callback that is never null, even when the caller passed
        // none.
        request.Request(output => onSuccess?.Invoke(output), Fail(onFail));
    }

    /// <summary>
    /// The constraint guarantees that the reply has a user to read coins from. The cache is updated
    /// even when onSuccess is null, and before it otherwise, so a callback that shows the balance
    /// reads the new one.
    /// </summary>
    private static RequestSuccess<T> WithCoins<T>(RequestSuccess<T>? onSuccess)
        where T : VrelCoinsAPIOutput =>
        output =>
        {
            VrelUserInfoCache.Instance.UpdateCoinsInfo(output.user);
            onSuccess?.Invoke(output);
        };

    /// <summary>
    /// With a null onFail the failure is dropped here without a log entry.
    /// </summary>
    private static RequestFail Fail(RequestFail? onFail) => error => onFail?.Invoke(error);

    /// <summary>
    /// Escapes a value for a query string, so "a&amp;b" becomes "a%26b" and cannot start another
    /// parameter. Null becomes an empty value.
    /// </summary>
    private static string Query(string? value) => Uri.EscapeDataString(value ?? string.Empty);
}
