/*
 * Serves the signed POSTs and plain GETs around coins, feedback, event scores, uploads and gift
 * cards. Map binds each route to an operation, and nearly every operation hands a callback to Post
 * or Get, which check the request and look up the user before the callback runs. The callback
 * changes the stores and writes members into the JSON object that Reply.Object has opened, so it
 * must not open or close that outer object itself. Coins and the social id go through the user
 * store; feedback, scores, cards and uploads go through the side store. The clock supplies the
 * times, in Unix milliseconds UTC.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Spotters.Server.Backend;

/// <summary>
/// The backend operations the game does not call yet: coins and bonuses, feedback, game events and their
/// leaderboards, user-data uploads and queries, and the wallet. POSTs are signed like every other; what they write
/// is kept in the users' database.
/// </summary>
public sealed class SideOperations(BackendService backend, UserStore users, SideStore store, BackendClock clock)
{
    public const string CurrentEventId = "season_1";
    /// <summary>
    /// Coins per unit of a card's price: the card priced 5.0 costs 500 coins.
    /// </summary>
    public const long CardCoinPrice = 100;
    /// <summary>
    /// The key for scores submitted without a sub_event_id; Winner and the friends' board read the
    /// scores under it.
    /// </summary>
    public const string NoSubEvent = "";

    /// <summary>
    /// WriteCardsAndWallet labels each offered card with the first currency and the first card
    /// type, so neither table may be empty, and their order matters.
    /// </summary>
    private static readonly (string Currency, string Desc)[] s_currencies = [("USD", "US dollar")];
    private static readonly (string Type, string Desc)[] s_cardTypes = [("gift", "Gift card")];
    /// <summary>
    /// Worth is the text a claim must match exactly; Price is what the coin cost is worked out
    /// from.
    /// </summary>
    private static readonly (string Worth, double Price)[] s_cards = [("1", 1.0), ("5", 5.0)];

    /// <summary>
    /// Routes with an optional uid pass an empty string when it is absent, and that goes through
    /// the same user lookup as any other id. The inline callbacks answer with fixed values but
    /// still pass the checks in Get.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, SideOperations ops)
    {
        app.MapPost("/coins/cost/{uid}", (HttpContext c, string uid) => ops.DeductCoinsAsync(c, uid));
        app.MapPost("/bonus/video_bonus/{uid}", (HttpContext c, string uid) => ops.VideoBonusAsync(c, uid));
        app.MapGet("/kyx/bonus_feeds/fetch/{uid}", (HttpContext c, string uid) => ops.Get(c, uid, w =>
        {
            w.WriteStartArray("bonus_feeds");
            w.WriteEndArray();
        }));
        app.MapPost("/kyx/bonus_feeds/get_reward/{uid}", (HttpContext c, string uid) => ops.BonusRewardAsync(c, uid));
        app.MapPost("/kyx/bonus/check_in_bonus/{uid}", (HttpContext c, string uid) => ops.CheckInAsync(c, uid));
        app.MapPost("/kyx/user_feedback/input/{uid?}", (HttpContext c, string? uid) => ops.FeedbackAsync(c, uid ?? string.Empty));
        app.MapGet("/kyx/user_feedback/all_record/{uid?}", (HttpContext c, string? uid) => ops.FeedbackRecords(c, uid ?? string.Empty));
        app.MapGet("/kyx/user_feedback/refresh_record/{uid?}", (HttpContext c, string? uid) => ops.Get(c, uid ?? string.Empty, w => w.WriteBoolean("red_point", false)));
        app.MapGet("/kyx/game_event/event_feeds/{uid}", (HttpContext c, string uid) => ops.Get(c, uid, w =>
        {
            w.WritePropertyName("current_event");
            ops.WriteEvent(w);
            w.WriteNull("finished_event");
        }));
        app.MapPost("/kyx/game_event/update_score/{uid}", (HttpContext c, string uid) => ops.UpdateScoreAsync(c, uid));
        app.MapGet("/kyx/game_event/specific_event/{uid}", (HttpContext c, string uid) => ops.SpecificEvent(c, uid));
        app.MapGet("/kyx/game_event/check_is_event_winner/{uid}", (HttpContext c, string uid) => ops.Winner(c, uid));
        app.MapPost("/kyx/game_event/get_leader_board_reward/{uid}", (HttpContext c, string uid) => ops.ClaimRewardAsync(c, uid));
        app.MapGet("/kyx/game_event/leader_board/{uid}", (HttpContext c, string uid) => ops.LeaderBoard(c, uid));
        app.MapPost("/kyx/game_event/facebook_friends_leader_board/{uid}", (HttpContext c, string uid) => ops.FriendsLeaderBoardAsync(c, uid));
        app.MapGet("/user_data/query_data_device_by_sns/{uid}", (HttpContext c, string uid) => ops.QueryUserData(c, uid));
        app.MapGet("/user_data/{uid}", (HttpContext c, string uid) => ops.QueryUserData(c, uid));
        app.MapPost("/user_data/upload_user_data/{uid}", (HttpContext c, string uid) => ops.UploadAccountDataAsync(c, uid));
        app.MapPost("/kyx/user/upload_user_data/{uid}", (HttpContext c, string uid) => ops.UploadAnyDataAsync(c, uid));
        app.MapGet("/kyx/user/user_data/{uid}", (HttpContext c, string uid) => ops.Get(c, uid, w =>
        {
            w.WriteBoolean("is_Purchase_NoAds", false);
            w.WriteNumber("store_ui_param_index", 0);
        }));
        app.MapPost("/wallet/refresh_status/{uid?}", (HttpContext c, string? uid) => ops.WalletStatusAsync(c, uid ?? string.Empty));
        app.MapPost("/wallet/claim_card/{uid?}", (HttpContext c, string? uid) => ops.ClaimCardAsync(c, uid ?? string.Empty));
        app.MapPost("/wallet/get_code/{uid?}", (HttpContext c, string? uid) => ops.CardCodeAsync(c, uid ?? string.Empty));
        app.MapPost("/user/bind_sns_account_upload_user_data/{uid}", (HttpContext c, string uid) => ops.BindAndUploadAsync(c, uid));
    }

    /// <summary>The social id an account token stands for; the same token always gives the same id, and is never stored.</summary>
    public static string SnsIdOf(string snsName, string token) =>
        snsName + "_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(snsName + ":" + token)))[..20];

    /// <summary>
    /// Takes coins when the balance covers the cost. With 300 coins, a cost of 120 leaves 180 and
    /// error_code 0; a cost of 400 changes nothing and gives error_code 1, still with HTTP status
    /// 200.
    /// </summary>
    private Task DeductCoinsAsync(HttpContext c, string uid) => Post(c, uid, [("cost_coins", MemberKind.Int), ("reason", MemberKind.NullableText)], (root, user, w) =>
    {
        var cost = root.GetProperty("cost_coins").GetInt64();
        // A negative cost is refused because subtracting it would add coins. The test against the
        // balance also comes before the 64-bit cost is narrowed to int below.
        var enough = cost >= 0 && cost <= user.coins;
        if (enough)
            users.AddCoins(uid, -(int)cost);
        // The user passed to the callback was looked up before the deduction, so the reply reads
        // it again to show the balance afterwards.
        Reply.User(w, users.Find(uid)!);
        w.WriteNumber("error_code", enough ? 0 : 1);
        w.WriteString("error_msg", enough ? string.Empty : "not enough coins");
    });

    private Task VideoBonusAsync(HttpContext c, string uid) => Post(c, uid, [("game_reward", MemberKind.Int32)], (root, _, w) =>
    {
        // The client names its own reward, held here to 0 to 1000: 5000 pays 1000 and -5 pays 0.
        // The reply reports the amount after the limit, not the one asked for.
        var reward = Math.Clamp(root.GetProperty("game_reward").GetInt32(), 0, 1000);
        users.AddCoins(uid, reward);
        Reply.User(w, users.Find(uid)!);
        w.WriteNumber("reward", reward);
        w.WriteNumber("error_code", 0);
        w.WriteString("error_msg", string.Empty);
    });

    /// <summary>
    /// Hands the timestamp to the store as the mark of the claimed bonus. The callback writes
    /// nothing, so a success is an empty JSON object.
    /// </summary>
    private Task BonusRewardAsync(HttpContext c, string uid) =>
        Post(c, uid, [("bonus_timestamp", MemberKind.Int)], (root, _, _) => store.ClaimBonus(uid, root.GetProperty("bonus_timestamp").GetInt64()));

    /// <summary>
    /// Whole days since the Unix epoch in UTC: the integer division drops the time of day, so
    /// 90,000,000 ms is day 1 and all check-ins of one UTC day carry the same number.
    /// </summary>
    private Task CheckInAsync(HttpContext c, string uid) => Post(c, uid, [], (_, _, _) => store.CheckIn(uid, clock.UtcMs / 86_400_000));

    /// <summary>
    /// Both members must be present in the body, but either may be null, and the null is passed on
    /// to the store.
    /// </summary>
    private Task FeedbackAsync(HttpContext c, string uid) => Post(c, uid, [("device_model", MemberKind.NullableText), ("message", MemberKind.NullableText)], (root, _, w) =>
    {
        store.AddFeedback(uid, Str(root, "device_model"), Str(root, "message"), clock.UtcMs);
        w.WriteString("state", "succeed");
    });

    private Task FeedbackRecords(HttpContext c, string uid) => Get(c, uid, w =>
    {
        w.WriteStartArray("all_record");
        foreach (var f in store.FeedbackOf(uid))
        {
            w.WriteStartObject();
            w.WriteString("message", f.Message);
            w.WriteNumber("timestamp", f.Timestamp);
            w.WriteString("message_type", "feedback");
            w.WriteString("record_status", "succeed");
            w.WriteEndObject();
        }

        w.WriteEndArray();
    });

    /// <summary>
    /// Submits a score, then reports the user's stored row rather than the request, so the answer
    /// shows what the store holds after the submission.
    /// </summary>
    private Task UpdateScoreAsync(HttpContext c, string uid) => Post(c, uid, [("event_id", MemberKind.Text), ("score_number_part", MemberKind.NullableText), ("score_unit_part", MemberKind.NullableText)], (root, _, w) =>
    {
        var eventId = Str(root, "event_id")!;
        // sub_event_id is not among the members Post checks, so it may be missing or of another
        // kind; Str then gives null and the score goes under NoSubEvent.
        var sub = Str(root, "sub_event_id") ?? NoSubEvent;
        var number = Str(root, "score_number_part");
        var unit = Str(root, "score_unit_part");
        // The two text parts are handed over for display along with the single number worked out
        // from them, which makes scores of different units comparable.
        var better = store.SubmitScore(eventId, sub, uid, number, unit, ScoreValue(number, unit));
        // First throws when the user has no row, so this relies on SubmitScore leaving one for the
        // user even when the score is not a new best.
        var mine = store.ScoresOf(eventId, sub).First(s => string.Equals(s.UserId, uid, StringComparison.Ordinal));
        w.WriteBoolean("is_new_high_score", better);
        w.WriteStartObject("user_record");
        w.WriteString("user_id", uid);
        w.WriteString("score_number_part", mine.NumberPart);
        w.WriteString("score_unit_part", mine.UnitPart);
        w.WriteString("event_id", eventId);
        w.WriteNumber("has_got_reward", mine.HasGotReward);
        w.WriteEndObject();
    });

    /// <summary>
    /// The query is tested before Get runs, so a missing event_id is reported ahead of any header
    /// fault or unknown user. The answer describes the running event.
    /// </summary>
    private Task SpecificEvent(HttpContext c, string uid) => string.IsNullOrEmpty(c.Request.Query["event_id"].ToString())
        ? Reply.Status(c, StatusCodes.Status400BadRequest, "Missing event_id")
        : Get(c, uid, w => WriteEventMembers(w));

    /// <summary>
    /// Rank is the position in the list from ScoresOf, so it depends on that list coming best
    /// first. A user without a score has index -1, which gives rank 0, no win and has_got_reward 0.
    /// </summary>
    private Task Winner(HttpContext c, string uid) => Get(c, uid, w =>
    {
        var scores = store.ScoresOf(c.Request.Query["event_id"].ToString(), NoSubEvent);
        var index = scores.FindIndex(s => string.Equals(s.UserId, uid, StringComparison.Ordinal));
        w.WriteBoolean("is_winner", index == 0);
        w.WriteNumber("has_got_reward", index >= 0 ? scores[index].HasGotReward : 0);
        w.WriteNumber("rank", index + 1);
    });

    private Task ClaimRewardAsync(HttpContext c, string uid) =>
        Post(c, uid, [("event_id", MemberKind.Text)], (root, _, _) => store.MarkRewardClaimed(Str(root, "event_id")!, uid));

    /// <summary>
    /// Sends the first ten rows and a window of five that starts two places above the user. At
    /// index 7 the window covers indexes 5 to 9, ranks 6 to 10. At index 0 or 1, or -1 for a user
    /// without a score, the start is held at 0.
    /// </summary>
    private Task LeaderBoard(HttpContext c, string uid) => Get(c, uid, w =>
    {
        var scores = store.ScoresOf(c.Request.Query["event_id"].ToString(), c.Request.Query["sub_event_id"].ToString());
        var index = scores.FindIndex(s => string.Equals(s.UserId, uid, StringComparison.Ordinal));
        WriteRows(w, "top_list", scores, 0, 10);
        WriteRows(w, "nearby_list", scores, Math.Max(0, index - 2), 5);
        w.WriteNumber("user_rank", index + 1);
        w.WriteNumber("total_player_count", scores.Count);
    });

    /// <summary>
    /// Keeps the scorers that have a social id, plus the caller even without one. Ranks and the
    /// total count within this filtered list, so they can differ from those of the full
    /// leaderboard.
    /// </summary>
    private Task FriendsLeaderBoardAsync(HttpContext c, string uid) => Post(c, uid, [("auth_token", MemberKind.NullableText), ("event_id", MemberKind.Text)], (root, _, w) =>
    {
        var friends = store.ScoresOf(Str(root, "event_id")!, NoSubEvent).Where(s => users.Find(s.UserId)?.sns_id is not null || string.Equals(s.UserId, uid, StringComparison.Ordinal)).ToList();
        WriteRows(w, "friends_list", friends, 0, friends.Count);
        w.WriteNumber("user_rank", friends.FindIndex(s => string.Equals(s.UserId, uid, StringComparison.Ordinal)) + 1);
        w.WriteNumber("total_player_count", friends.Count);
    });

    /// <summary>
    /// Finds an upload by the id derived from the social account, not by uid, so data filed under
    /// the same account by another user id can be found.
    /// </summary>
    private Task QueryUserData(HttpContext c, string uid)
    {
        var query = c.Request.Query;
        var sns = query["sns_name"].ToString();
        var token = query["auth_token"].ToString();
        if (sns.Length == 0 || token.Length == 0)
            return Reply.Status(c, StatusCodes.Status400BadRequest, "Missing Account");
        return Get(c, uid, w =>
        {
            Reply.User(w, users.Find(uid)!);
            w.WritePropertyName("data");
            // The stored text goes in as JSON rather than as a quoted string. Validation stays on,
            // so malformed text throws instead of corrupting the answer; no upload gives null.
            if (store.UploadBySns(SnsIdOf(sns, token)) is { } data)
                w.WriteRawValue(data, skipInputValidation: false);
            else
                w.WriteNullValue();
        });
    }

    /// <summary>
    /// Files the data under the sns_id the client sends. The raw JSON text is kept, so a null data
    /// member is stored as the text null.
    /// </summary>
    private Task UploadAccountDataAsync(HttpContext c, string uid) => Post(c, uid, [("sns_id", MemberKind.Text), ("name", MemberKind.NullableText), ("data", MemberKind.NullableObject)], (root, _, w) =>
    {
        store.PutUpload(uid, "account", Str(root, "sns_id"), Str(root, "name"), root.GetProperty("data").GetRawText());
        w.WriteString("message", "ok");
    });

    /// <summary>
    /// Accepts any JSON value as data, as long as the member is present, and files it under "game",
    /// apart from the "account" uploads, with no social id or name.
    /// </summary>
    private Task UploadAnyDataAsync(HttpContext c, string uid) =>
        Post(c, uid, [("data", MemberKind.Any)], (root, _, _) => store.PutUpload(uid, "game", null, null, root.GetProperty("data").GetRawText()));

    private Task WalletStatusAsync(HttpContext c, string uid) => Post(c, uid, [], (_, _, w) =>
    {
        w.WriteStartArray("available_currency_list");
        foreach (var (currency, desc) in s_currencies)
        {
            w.WriteStartObject();
            w.WriteString("currency", currency);
            w.WriteString("desc", desc);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("available_card_type_list");
        foreach (var (type, desc) in s_cardTypes)
        {
            w.WriteStartObject();
            w.WriteString("card_type", type);
            w.WriteString("desc", desc);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        WriteCardsAndWallet(w, uid);
    });

    /// <summary>
    /// Exchanges coins for a card that starts out "cooling" and without a code. An unknown worth or
    /// too small a balance is not an error: the reply then shows the wallet and the balance
    /// unchanged.
    /// </summary>
    private Task ClaimCardAsync(HttpContext c, string uid) => Post(c, uid, [("currency", MemberKind.Text), ("worth", MemberKind.Text), ("card_type", MemberKind.Text)], (root, user, w) =>
    {
        var worth = Str(root, "worth");
        // An unknown worth yields the default tuple, with a null Worth and a price of 0. The null
        // test below is what keeps it from passing as a card that costs nothing.
        var offer = s_cards.FirstOrDefault(k => string.Equals(k.Worth, worth, StringComparison.Ordinal));
        var cost = (int)(offer.Price * CardCoinPrice);
        if (offer.Worth is not null && user.coins >= cost)
        {
            users.AddCoins(uid, -cost);
            var stamp = (int)(clock.UtcMs / 1000);
            // The timestamp in seconds is also how CardCodeAsync finds a card, so it must be
            // unique among the user's cards. A second claim in second 1000 is stored as 1001.
            while (store.CardsOf(uid).Any(k => k.Timestamp == stamp))
                stamp++;
            store.AddCard(uid, new SideStore.Card(stamp, Str(root, "currency"), worth, Str(root, "card_type"), "cooling", null));
        }

        WriteCardsAndWallet(w, uid);
        Reply.User(w, users.Find(uid)!);
    });

    /// <summary>
    /// Gives a card its code on the first request and returns the same code on later ones. A
    /// timestamp that matches no card is answered with null members, and nothing is stored.
    /// </summary>
    private Task CardCodeAsync(HttpContext c, string uid) => Post(c, uid, [("card_timestamp", MemberKind.Int32)], (root, _, w) =>
    {
        var stamp = root.GetProperty("card_timestamp").GetInt32();
        var card = store.CardsOf(uid).FirstOrDefault(k => k.Timestamp == stamp);
        if (card is not null && card.ClaimCode is null)
        {
            // Six random bytes become a code of twelve hex digits. The copy keeps the timestamp,
            // so the card is stored under the same key.
            card = card with { Status = "claimed", ClaimCode = Convert.ToHexString(RandomNumberGenerator.GetBytes(6)) };
            store.AddCard(uid, card);
        }

        WriteCard(w, card ?? new SideStore.Card(stamp, null, null, null, null, null));
    });

    /// <summary>
    /// Derives the id with SnsIdOf, as QueryUserData does, so a later query with the same account
    /// name and token finds this upload. The user is read again after SetSnsId so that the reply
    /// carries the new social id.
    /// </summary>
    private Task BindAndUploadAsync(HttpContext c, string uid) => Post(c, uid, [("action", MemberKind.Text), ("sns_name", MemberKind.Text), ("auth_token", MemberKind.Text), ("name", MemberKind.NullableText), ("data", MemberKind.NullableObject)], (root, _, w) =>
    {
        var snsId = SnsIdOf(Str(root, "sns_name")!, Str(root, "auth_token")!);
        users.SetSnsId(uid, snsId);
        store.PutUpload(uid, "account", snsId, Str(root, "name"), root.GetProperty("data").GetRawText());
        Reply.User(w, users.Find(uid)!);
    });

    /// <summary>
    /// Writes the cards on offer, then the user's own. Both the count and the list come from one
    /// read of the store, so they agree with each other.
    /// </summary>
    private void WriteCardsAndWallet(Utf8JsonWriter w, string uid)
    {
        w.WriteStartArray("card_list");
        foreach (var (worth, price) in s_cards)
        {
            w.WriteStartObject();
            w.WriteString("currency", s_currencies[0].Currency);
            w.WriteString("worth", worth);
            w.WriteNumber("price", price);
            w.WriteString("card_type", s_cardTypes[0].Type);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        var cards = store.CardsOf(uid);
        w.WriteStartObject("wallet");
        w.WriteNumber("redeemed_card_count", cards.Count);
        w.WriteStartArray("redeemed_card_list");
        foreach (var card in cards)
        {
            w.WriteStartObject();
            WriteCard(w, card);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes members without an enclosing object, because the wallet wraps each card in its own
    /// object while CardCodeAsync puts them directly in the answer. Null strings come out as JSON
    /// null, and the remaining time is 3600 until a code exists, then 0.
    /// </summary>
    private static void WriteCard(Utf8JsonWriter w, SideStore.Card card)
    {
        w.WriteString("currency", card.Currency);
        w.WriteString("worth", card.Worth);
        w.WriteString("card_type", card.CardType);
        w.WriteNumber("card_timestamp", card.Timestamp);
        w.WriteNumber("cool_down_remain_time", card.ClaimCode is null ? 3600 : 0);
        w.WriteString("status", card.Status);
        w.WriteString("claim_code", card.ClaimCode);
    }

    /// <summary>
    /// Writes up to count rows beginning at from, which must not be negative, and stops at the end
    /// of the list. With 8 scores, from 5 and count 5 give three rows, ranked 6 to 8: the rank
    /// follows the whole list, not the window. A scorer whose user is not found still gets a row,
    /// with null names and vip_user 0.
    /// </summary>
    private void WriteRows(Utf8JsonWriter w, string name, List<SideStore.Score> scores, int from, int count)
    {
        w.WriteStartArray(name);
        for (var i = from; i < Math.Min(scores.Count, from + count); i++)
        {
            var s = scores[i];
            var user = users.Find(s.UserId);
            w.WriteStartObject();
            w.WriteString("user_id", s.UserId);
            w.WriteString("user_name", user?.user_name);
            w.WriteString("picture_url", string.Empty);
            w.WriteString("reward_detail", string.Empty);
            w.WriteNumber("rank", i + 1);
            w.WriteString("score_number_part", s.NumberPart);
            w.WriteString("score_unit_part", s.UnitPart);
            w.WriteNumber("vip_user", user?.vip_user ?? 0);
            w.WriteString("country_code", user?.country_code);
            w.WriteString("sns_id", user?.sns_id);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Wraps the event in its own object for the event feed, where it is the value of
    /// current_event; SpecificEvent writes the same members at the top level.
    /// </summary>
    private void WriteEvent(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        WriteEventMembers(w);
        w.WriteEndObject();
    }

    /// <summary>The one running event: this week, Monday to Monday (UTC).</summary>
    private void WriteEventMembers(Utf8JsonWriter w)
    {
        var now = DateTimeOffset.FromUnixTimeMilliseconds(clock.UtcMs).UtcDateTime;
        // DayOfWeek counts from Sunday as 0, so adding 6 modulo 7 gives the days since Monday:
        // Monday 0, Wednesday 2, Sunday 6.
        var start = now.Date.AddDays(-(((int)now.DayOfWeek + 6) % 7));
        w.WriteString("event_id", CurrentEventId);
        // Date and AddDays keep the UTC kind of now, so DateTimeOffset takes offset zero here; a
        // value of unspecified kind would be read as local time.
        w.WriteNumber("start_timestamp", new DateTimeOffset(start).ToUnixTimeMilliseconds());
        w.WriteNumber("deadline_timestamp", new DateTimeOffset(start.AddDays(7)).ToUnixTimeMilliseconds());
        w.WriteString("title", "Weekly race");
        w.WriteString("desc", "Find the most differences this week");
        w.WriteString("status", "ongoing");
    }

    /// <summary>"12.5" and "K" is 12 500: the unit is a power of a thousand, as the game's big numbers write it.</summary>
    private static double ScoreValue(string? number, string? unit)
    {
        // A missing or unreadable number counts as 0. The invariant culture keeps the point as the
        // decimal mark whatever the server's locale.
        var value = double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0;
        // A unit outside the list counts as the fifth power, above "T", so such scores rank as
        // larger than the same number with a listed unit.
        var power = unit switch
        {
            null or "" => 0,
            "K" => 1,
            "M" => 2,
            "B" => 3,
            "T" => 4,
            _ => 5,
        };
        return value * Math.Pow(1000, power);
    }

    /// <summary>
    /// Runs the callback only after the headers pass and the user is found, which is why callbacks
    /// can look up the same uid without a null check.
    /// </summary>
    private async Task Get(HttpContext c, string uid, Action<Utf8JsonWriter> write)
    {
        if (RequestChecks.Headers(c.Request) is { } problem)
        {
            await Reply.Status(c, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }

        if (users.Find(uid) is null)
        {
            await Reply.Status(c, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
            return;
        }

        await Reply.Object(c, write).ConfigureAwait(false);
    }

    /// <summary>Signature, headers, envelope and members; then the operation, for a known user.</summary>
    private async Task Post(HttpContext c, string uid, (string, MemberKind)[] members, Action<JsonElement, WireUser, Utf8JsonWriter> run)
    {
        // A null body ends the request without a reply from here, so ReadSignedBodyAsync has to
        // have answered the refusal itself.
        var body = await backend.ReadSignedBodyAsync(c).ConfigureAwait(false);
        if (body is null)
            return;
        // The elements handed to the callback read from this document, which is disposed when the
        // method ends; the callback must not keep them beyond its own run.
        using var doc = BackendService.ParseObject(body);
        if (doc is null)
        {
            await Reply.Status(c, StatusCodes.Status400BadRequest, "Bad JSON").ConfigureAwait(false);
            return;
        }

        // Headers come first, and the body is checked only when they pass, since Body compares
        // client_name with the Client-Name header.
        if ((RequestChecks.Headers(c.Request) ?? RequestChecks.Body(c.Request, doc.RootElement, members)) is { } problem)
        {
            await Reply.Status(c, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }

        if (users.Find(uid) is not { } user)
        {
            await Reply.Status(c, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
            return;
        }

        var root = doc.RootElement;
        // By now each declared member is present and of its kind, so callbacks may call
        // GetProperty on those names; an undeclared name needs a lookup that tolerates its
        // absence.
        await Reply.Object(c, w => run(root, user, w)).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives null alike for a missing member, a JSON null and a value that is not a string. Callers
    /// may rule out null only for members they declared as MemberKind.Text.
    /// </summary>
    private static string? Str(JsonElement parent, string name) =>
        parent.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
