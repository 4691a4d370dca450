/*
 * Runs client calls against a local server that is started anew for each test, then checks the
 * reply together with the client's caches or the server's own user store. xUnit builds one
 * instance per test, so InitializeAsync provides a server, a game run and a signed-in user before
 * the test body, and DisposeAsync takes them down. Calls made through the game client go by way of
 * _run.Call, which hands over the success and failure callbacks and returns the outcome. The tests
 * of malformed requests use a plain HttpClient instead, because they need bodies, signatures and
 * headers of their own making.
 */
using System.Net;
using System.Text;
using Spotters.Game.VrelClient;

namespace Spotters.Server.Tests;

/// <summary>The backend operations nothing in the game calls yet, each against the real local server.</summary>
[Collection(ClientCollection.Name)]
public sealed class BackendOperationTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private LocalServer _server = null!;
    private GameRun _run = null!;

    /// <summary>
    /// The order matters: the run needs the address of a started server, and signing in needs the
    /// run. Signing in here is what lets each test read Uid and the cached user at once.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        _server = await TestSettings.StartServer(_dir.Sub("server"));
        _run = new GameRun(_dir.Sub("device"), _server.BaseAddress);
        _run.SignIn();
    }

    /// <summary>
    /// Goes in reverse of the setup, with the folder last because the server and the run both work
    /// in subfolders of it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _run.Dispose();
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    /// <summary>
    /// Read from the client's cache, so it has a value only once a sign-in has filled CurrentUser.
    /// </summary>
    private string Uid => VrelUserInfoCache.Instance.CurrentUser.user_id!;

    /// <summary>
    /// Follows one balance through: 0 + 40 = 40, then 40 - 15 = 25, then a deduction of 1000 that
    /// is refused and leaves 25.
    /// </summary>
    [Fact]
    public void Coins_come_from_a_video_bonus_and_go_on_a_deduction_the_user_can_afford()
    {
        var bonus = _run.Call<WatchVideoForBonusAPIOutput>((ok, fail) => Client.WatchVideoForBonus(40, ok, fail)).Success;
        Assert.Equal((40, 40), (bonus.reward, bonus.user!.coins));
        Assert.Equal(40, VrelUserInfoCache.Instance.CurrentUser.coins);

        var spent = _run.Call<DeductCoinsAPIOutput>((ok, fail) => Client.DeductCoins(15, "hint", ok, fail)).Success;
        Assert.Equal((0, 25), (spent.error_code, spent.user!.coins));
        // A deduction the user can't afford still arrives through Success. The refusal is
        // error_code 1, and the user in the reply carries the unchanged balance, so callers have
        // to look at error_code.
        var refused = _run.Call<DeductCoinsAPIOutput>((ok, fail) => Client.DeductCoins(1000, "hint", ok, fail)).Success;
        Assert.Equal((1, 25), (refused.error_code, refused.user!.coins));
        Assert.Equal(25, VrelUserInfoCache.Instance.CurrentUser.coins);

        Assert.Empty(_run.Call<QueryBonusFeedsAPIOutput>(Client.QueryBonusFeeds).Success.bonus_feeds!);
        // The outputs of these two calls are discarded; no assertion is made about what they do to
        // the balance.
        _ = _run.Call<VrelEmptyAPIOutput>((ok, fail) => Client.GetBonusReward(123, ok, fail)).Success;
        _ = _run.Call<VrelEmptyAPIOutput>(Client.CheckIn).Success;
    }

    /// <summary>
    /// Assert.Single works because the server starts with an empty folder for each test, so the one
    /// message sent here is the whole list.
    /// </summary>
    [Fact]
    public void Feedback_is_kept_and_listed_back()
    {
        Assert.Equal("succeed", _run.Call<FeedbackMessageAPIOutput>((ok, fail) => Client.FeedbackMessage("Desktop X64", "the tenth difference is too small", ok, fail)).Success.state);
        var records = _run.Call<FeedbackAllRecordAPIOutput>(Client.FeedbackAllRecord).Success.all_record!;
        var record = Assert.Single(records);
        Assert.Equal(("the tenth difference is too small", FeedbackConstant.MessageTypeFeedback, FeedbackConstant.RecordStatusSucceed), (record.message, record.message_type, record.record_status));
        Assert.False(_run.Call<FeedbackRefreshRecordAPIOutput>(Client.FeedbackRefreshRecord).Success.red_point);
    }

    /// <summary>
    /// A score travels as a number part and a unit part, and both count. Going by the number parts
    /// alone, 900 would beat 12.5, yet "12.5" with "K" has to stay the best against "900" with no
    /// unit.
    /// </summary>
    [Fact]
    public void Game_event_scores_keep_the_best_and_rank_the_player_on_the_leaderboard()
    {
        var current = _run.Call<FetchGameEventInfoAPIOutput>(Client.FetchGameEventInfo).Success.current_event!;
        // The id comes from the server's current event, and each later call has to use the same
        // one to reach the score stored below.
        var eventId = current.event_id!;
        Assert.True(current.deadline_timestamp > current.start_timestamp);

        Assert.True(_run.Call<UpdateUserScoreInGameEventAPIOutput>((ok, fail) => Client.UpdateUserScoreInGameEvent(eventId, "12.5", "K", ok, fail)).Success.is_new_high_score);
        var lower = _run.Call<UpdateUserScoreInGameEventAPIOutput>((ok, fail) => Client.UpdateUserScoreInGameEvent(eventId, "900", string.Empty, ok, fail)).Success;
        Assert.False(lower.is_new_high_score);
        Assert.Equal(("12.5", "K"), (lower.user_record!.score_number_part, lower.user_record.score_unit_part));

        Assert.Equal(eventId, _run.Call<FetchSpecificEventInfoAPIOutput>((ok, fail) => Client.FetchSpecificEventInfo(eventId, ok, fail)).Success.event_id);
        var board = _run.Call<FetchLeaderBoardInfoAPIOutput>((ok, fail) => Client.FetchLeaderBoardInfo(eventId, ok, fail)).Success;
        // The signed-in user is the one player with a score on this fresh server, hence rank 1 of
        // 1 and first in the list.
        Assert.Equal((1, 1, Uid), (board.user_rank, board.total_player_count, board.top_list![0].user_id));
        // has_got_reward is a number, 0 before the claim and 1 after it. The second check asks the
        // server again, which shows that the claim was recorded and not merely answered.
        var winner = _run.Call<CheckInEventWinnerAPIOutput>((ok, fail) => Client.CheckInEventWinner(eventId, ok, fail)).Success;
        Assert.Equal((true, 1, 0), (winner.is_winner, winner.rank, winner.has_got_reward));
        _ = _run.Call<VrelEmptyAPIOutput>((ok, fail) => Client.ClaimEventReward(eventId, ok, fail)).Success;
        Assert.Equal(1, _run.Call<CheckInEventWinnerAPIOutput>((ok, fail) => Client.CheckInEventWinner(eventId, ok, fail)).Success.has_got_reward);
        Assert.Equal(1, _run.Call<FetchFacebookFriendsLeaderBoardInfoAPIOutput>((ok, fail) => Client.FetchFacebookFriendsLeaderBoardInfo(eventId, "token", ok, fail)).Success.user_rank);
    }

    /// <summary>
    /// The pair of account type and token identifies the account: "token-1" finds the uploaded data
    /// again, while "other" gets a successful reply whose data is null.
    /// </summary>
    [Fact]
    public void Account_data_uploaded_with_a_bind_is_found_again_by_the_same_account()
    {
        var data = new UploadData { content = "{\"level\":7}" };
        data.summary.Coins = 70;
        var bound = _run.Call<PureBindSnsAccountAPIOutput>((ok, fail) => Client.BindSnsAccountAndUploadData("facebook", "token-1", "Ann", Uid, data, ok, fail)).Success;
        Assert.NotNull(bound.user!.sns_id);
        Assert.Equal(bound.user.sns_id, VrelUserInfoCache.Instance.CurrentUser.sns_id);

        var found = _run.Call<QueryUserDataAPIOutput>((ok, fail) => Client.QueryUserSummaryData("Ann", "facebook", "token-1", ok, fail)).Success;
        // The data comes back as a JSON tree, so the member names are matched as text: summary,
        // then Coins, holding the 70 set above.
        Assert.Equal(70, found.data!["summary"]!["Coins"]!.GetValue<int>());
        Assert.Null(_run.Call<QueryUserDataAPIOutput>((ok, fail) => Client.QueryUserFullData("Ann", "facebook", "other", ok, fail)).Success.data);

        Assert.Equal("ok", _run.Call<UploadUserDataAPIOutput>((ok, fail) => Client.UploadUserData(bound.user.sns_id!, "Ann", data, ok, fail)).Success.message);
        _ = _run.Call<VrelEmptyAPIOutput>((ok, fail) => Client.UploadUserData(new { level = 8 }, ok, fail, checkOnly: false)).Success;
        Assert.False(_run.Call<GetUserDataAPIOutput>((ok, fail) => Client.GetUserData(ok, fail, checkOnly: false)).Success.is_Purchase_NoAds);

        Assert.True(_run.Call<UnBindSnsAccountAPIOutput>(Client.UnBindSnsAccount).Success.IsSuccess);
        // Looks in the server's own store, so the unbinding is confirmed apart from the reply and
        // the client's cache.
        Assert.Null(_server.Users.Find(Uid)!.sns_id);
    }

    /// <summary>
    /// Both callbacks raise the same counter, so zero means that neither success nor failure was
    /// reported for the empty token or the empty social id.
    /// </summary>
    [Fact]
    public void Nothing_is_sent_without_an_account_token_or_a_social_id()
    {
        var calls = 0;
        Client.QueryUserSummaryData("Ann", "facebook", string.Empty, _ => calls++, _ => calls++);
        Client.UploadUserData(string.Empty, "Ann", new UploadData(), _ => calls++, _ => calls++);
        // Gives a request that had been started some frames in which to call back before the
        // counter is read.
        _run.Host.RunFrames(30);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Name_group_and_vip_updates_reach_the_server_and_leave_the_cache_to_the_reply()
    {
        // Each sends the whole cached record with one member changed; nothing reloads the cache from the reply.
        var named = _run.Call<UpdateCurrentUserAPIOutput>((ok, fail) => Client.UpdateUserName("Finder", ok, fail)).Success;
        Assert.Equal("Finder", named.user!.user_name);
        // The new name is in the reply but not in the cache, so code that shows the cached user
        // won't see the change from this call alone.
        Assert.NotEqual("Finder", VrelUserInfoCache.Instance.CurrentUser.user_name);
        var grouped = _run.Call<UpdateCurrentUserAPIOutput>((ok, fail) => Client.UpdateCurrentUserCustomGroup("group_3", ok, fail)).Success;
        Assert.Equal("group_3", grouped.user!.custom_group);
        var vip = _run.Call<UpdateCurrentUserAPIOutput>((ok, fail) => Client.UpdateCurrentUserVIPState(2, ok, fail)).Success;
        Assert.Equal(2, vip.user!.vip_user);
        Assert.Equal(2, _server.Users.Find(Uid)!.vip_user);
    }

    /// <summary>
    /// The bonus gives 150 coins and 50 are left after the purchase, so the card costs 100.
    /// </summary>
    [Fact]
    public void The_wallet_sells_a_card_for_coins_and_hands_out_its_code_once()
    {
        _ = _run.Call<WatchVideoForBonusAPIOutput>((ok, fail) => Client.WatchVideoForBonus(150, ok, fail)).Success;
        var status = _run.Call<RefreshRedeemAndWalletCardAPIOutput>(Client.RefreshRedeemAndWalletCard).Success;
        // The cache object is fetched once and read again after later calls, which update its
        // wallet in place of the test passing replies along.
        var cache = VrelCardsDataCache.Instance;
        Assert.Equal("USD", cache.available_currency_list[0].currency);
        Assert.All(cache.redeemCards, c => Assert.Equal("USD", c.currency));
        Assert.Equal(0, status.wallet!.redeemed_card_count);

        var bought = _run.Call<RedeemCardAPIOutput>((ok, fail) => Client.RedeemCard("gift", "1", "USD", ok, fail)).Success;
        Assert.Equal(50, VrelUserInfoCache.Instance.CurrentUser.coins);
        var card = Assert.Single(bought.wallet!.redeemed_card_list!);
        // Two reads of the property have to give the same object, not a new one per read.
        Assert.Same(cache.wallet, cache.wallet);
        // A bought card arrives without its code; FetchWalletCardCode has to be called with the
        // card's timestamp to get it.
        Assert.Null(card.claim_code);

        var code = _run.Call<FetchWalletCardCodeAPIOutput>((ok, fail) => Client.FetchWalletCardCode(card.card_timestamp, ok, fail)).Success;
        Assert.False(string.IsNullOrEmpty(code.claim_code));
        Assert.Equal(code.claim_code, cache.wallet!.redeemed_card_list![0].claim_code);
        // Asking again gives the same code, so a repeated request doesn't issue a second one.
        Assert.Equal(code.claim_code, _run.Call<FetchWalletCardCodeAPIOutput>((ok, fail) => Client.FetchWalletCardCode(card.card_timestamp, ok, fail)).Success.claim_code);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the body, the signature and the expected
    /// status. A null signature means that the test computes the right one, so those rows are
    /// refused for their body alone; the first row has a well-formed body and a wrong signature.
    /// 4294967296 is 2^32, one more than 32 bits can hold.
    /// </summary>
    public static TheoryData<string, string, string?, int> BadRequests => new()
    {
        { "a wrong signature", "{\"client_name\":\"Android_Vantrelosquimber\",\"client_version\":\"1.0.0\",\"timestamp\":1,\"game_reward\":5}", "0123456789abcdef0123456789abcdef", 403 },
        { "no envelope", "{\"game_reward\":5}", null, 400 },
        { "a timestamp in text", "{\"client_name\":\"Android_Vantrelosquimber\",\"client_version\":\"1.0.0\",\"timestamp\":\"1\",\"game_reward\":5}", null, 400 },
        { "a member of the wrong kind", "{\"client_name\":\"Android_Vantrelosquimber\",\"client_version\":\"1.0.0\",\"timestamp\":1,\"game_reward\":\"5\"}", null, 400 },
        { "a reward past 32 bits", "{\"client_name\":\"Android_Vantrelosquimber\",\"client_version\":\"1.0.0\",\"timestamp\":1,\"game_reward\":4294967296}", null, 400 },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_request_that_breaks_the_rules_is_refused_with_a_reason(string why, string body, string? signature, int status)
    {
        using var http = new HttpClient();
        // The signature covers the exact UTF-8 bytes of the body, so it has to be computed from
        // the same text and encoding that StringContent sends below.
        var url = $"{_server.BaseAddress}/bonus/video_bonus/{Uid}?accesskey={signature ?? Backend.Signature.Compute(Encoding.UTF8.GetBytes(body), _server.Settings.SandHash)}";
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        content.Headers.Add("Client-Name", "Android_Vantrelosquimber");
        content.Headers.Add("Client-Version", "1.0.0");
        using var reply = await http.PostAsync(new Uri(url), content, TestContext.Current.CancellationToken);
        Assert.True((int)reply.StatusCode == status, $"{why}: {(int)reply.StatusCode} {reply.ReasonPhrase}");
        Assert.False(string.IsNullOrEmpty(reply.ReasonPhrase));
        // A refused request must not have credited the reward on its way to the refusal; the user
        // started with no coins.
        Assert.Equal(0, _server.Users.Find(Uid)!.coins);
    }

    /// <summary>
    /// The first two rows hold the reward at 5 and vary the time, 0 and a negative number, and
    /// expect 200. The third has an ordinary time and a member of 2^32, and expects 400.
    /// </summary>
    [Theory]
    [InlineData("/bonus/video_bonus/", "\"game_reward\":5", 0L)]
    [InlineData("/bonus/video_bonus/", "\"game_reward\":5", -1767000000000L)]
    [InlineData("/wallet/get_code/", "\"card_timestamp\":4294967296", 1L)]
    public async Task Whole_numbers_are_refused_only_past_what_the_member_holds_and_any_signed_time_is_taken(string route, string member, long timestamp)
    {
        // Doubled braces stand for single ones in an interpolated string, so the three at the end
        // close the member placeholder and then the JSON object.
        var body = $"{{\"client_name\":\"Android_Vantrelosquimber\",\"client_version\":\"1.0.0\",\"timestamp\":{timestamp},{member}}}";
        using var http = new HttpClient();
        var url = $"{_server.BaseAddress}{route}{Uid}?accesskey={Backend.Signature.Compute(Encoding.UTF8.GetBytes(body), _server.Settings.SandHash)}";
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        content.Headers.Add("Client-Name", "Android_Vantrelosquimber");
        content.Headers.Add("Client-Version", "1.0.0");
        using var reply = await http.PostAsync(new Uri(url), content, TestContext.Current.CancellationToken);
        // The expected status is derived from the member's text, so a new row with another
        // oversized number would need this condition extended.
        var expected = member.Contains("4294967296", StringComparison.Ordinal) ? 400 : 200;
        Assert.True((int)reply.StatusCode == expected, $"{route} {member} at {timestamp}: {(int)reply.StatusCode} {reply.ReasonPhrase}");
    }

    /// <summary>
    /// The request lacks a signature as well as the client headers, and the answer is 400 with this
    /// reason rather than the 403 given for a wrong signature.
    /// </summary>
    [Fact]
    public async Task A_request_without_the_client_headers_is_refused()
    {
        using var http = new HttpClient();
        using var reply = await http.GetAsync(new Uri($"{_server.BaseAddress}/kyx/user/user_data/{Uid}"), TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("Bad Content-Type", reply.ReasonPhrase);
    }
}
