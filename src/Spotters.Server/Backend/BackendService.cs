/*
 * Answers the game's requests for accounts, time and purchases. A POST handler first gets the raw
 * body from ReadSignedBodyAsync, then parses it with ParseObject, checks headers and members, and
 * only then looks up the user and touches the UserStore. A null from either helper ends the
 * request, and ReadSignedBodyAsync has by then already written its reply. HandleUserAsync passes
 * the parsed root on to one private method per action, while HandlePurchaseAsync runs its own
 * chain of checks. State lives in the injected stores and hooks, not in this class.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Spotters.Server.Hooks;
using Spotters.Server.Social;

namespace Spotters.Server.Backend;

/// <summary>
/// The backend's operations. Every POST is checked against its signature over the raw body bytes before anything
/// reads the body; then bad JSON or an unknown action gets 400, an unknown user 404.
/// </summary>
public sealed class BackendService(ServerSettings settings, UserStore users, RemoteConfigSource remoteConfig, BackendClock clock, LastSeenWriter lastSeen, TestHooks hooks)
{
    /// <summary>
    /// 65,536 bytes: a body of exactly this size is accepted, one byte more gets 413.
    /// </summary>
    public const int MaxBodyBytes = 64 * 1024;
    /// <summary>
    /// The uid a client without an account puts in the path; sign_in then creates a user instead of
    /// looking one up.
    /// </summary>
    public const string NoUserId = "no_user_id";
    public const string SnsPrefix = "facebook_";

    public async Task HandleUserAsync(HttpContext context, string uid)
    {
        var body = await ReadSignedBodyAsync(context).ConfigureAwait(false);
        if (body is null)
            return;
        // The action methods read elements of this document, so each is awaited below before the
        // document is disposed at the end of this method.
        using var doc = ParseObject(body);
        if (doc is null)
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Bad JSON").ConfigureAwait(false);
            return;
        }

        var root = doc.RootElement;
        // The body check runs only when the headers gave no problem, so the reply names the first
        // problem found.
        if ((RequestChecks.Headers(context.Request) ?? RequestChecks.Body(context.Request, root, ("action", MemberKind.Text))) is { } problem)
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }

        // GetProperty throws when the member is missing, so this read has to stay after the check
        // that asks for a text action.
        var action = root.GetProperty("action").GetString();
        // Matching is case-sensitive: "sign_in" is served, "Sign_In" falls to the default and gets
        // 400.
        switch (action)
        {
            case "sign_in":
                await SignInAsync(context, uid, root).ConfigureAwait(false);
                break;
            case "bind_sns_account":
                await BindAsync(context, uid, root).ConfigureAwait(false);
                break;
            case "update_user":
                await UpdateUserAsync(context, uid, root).ConfigureAwait(false);
                break;
            case "update_appsflyer_info":
                await AttributionAsync(context, uid, root).ConfigureAwait(false);
                break;
            case "unbind_sns_account":
                await UnbindAsync(context, uid).ConfigureAwait(false);
                break;
            default:
                await Reply.Status(context, StatusCodes.Status400BadRequest, "Unknown Action").ConfigureAwait(false);
                break;
        }
    }

    public Task HandleSyncTimeAsync(HttpContext context, string uid)
    {
        // Headers are judged before the user, so a request wrong in both gets 400 rather than 404.
        if (RequestChecks.Headers(context.Request) is { } problem)
            return Reply.Status(context, StatusCodes.Status400BadRequest, problem);
        if (users.Find(uid) is null)
            return Reply.Status(context, StatusCodes.Status404NotFound, "Unknown User");
        return Reply.Object(context, w => w.WriteNumber("utc_time", clock.UtcMs));
    }

    /// <summary>
    /// The purchase check: the request signature, the receipt digest, the purchase token the store derived from the
    /// order, and a transaction seen only once. Coins stay as they are; the game grants them itself.
    /// </summary>
    public async Task HandlePurchaseAsync(HttpContext context, string uid)
    {
        var body = await ReadSignedBodyAsync(context).ConfigureAwait(false);
        if (body is null)
            return;
        using var doc = ParseObject(body);
        // The order of the tests matters: a null document stops the chain before RootElement is
        // touched, and data is assigned only once the property was looked up.
        if (doc is null || !doc.RootElement.TryGetProperty("purchase_data", out var data) || data.ValueKind != JsonValueKind.Object)
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Bad JSON").ConfigureAwait(false);
            return;
        }

        var root = doc.RootElement;
        if ((RequestChecks.Headers(context.Request) ?? RequestChecks.Body(context.Request, root, ("purchase_data", MemberKind.Object))) is { } problem)
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }

        var receipt = Str(data, "data");
        var udid = Str(data, "udid");
        // Expects the text "true" or "false"; a JSON boolean true comes back from Str as null and
        // ends in 403.
        var sandbox = Str(data, "is_sandbox");
        // The digest is the MD5 hex of the receipt word, receipt, udid and sandbox text joined in
        // that order with no separator. A missing receipt or udid joins as nothing, so the client
        // must have hashed it the same way.
        if (sandbox is not ("true" or "false") || !Signature.FixedTimeEquals(Signature.Md5Hex(settings.ReceiptWord + receipt + udid + sandbox), Str(data, "sec")))
        {
            await Reply.Status(context, StatusCodes.Status403Forbidden, "Bad Receipt Digest").ConfigureAwait(false);
            return;
        }

        var user = users.Find(uid);
        if (user is null)
        {
            await Reply.Status(context, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
            return;
        }

        var productId = Str(root, "product_id");
        var transactionId = Str(root, "transaction_id");
        // Recomputed from the request's own package, product and order, so changing any of them
        // after the store issued the token makes the comparison fail.
        var expected = PurchaseToken(settings.StoreSecret, Str(root, "package_name"), productId, transactionId);
        // An empty transaction id is refused even when its token matches, because the id is the
        // key that tells one purchase from another.
        if (string.IsNullOrEmpty(transactionId) || !Signature.FixedTimeEquals(expected, Str(root, "purchase_token")))
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Bad Purchase Token").ConfigureAwait(false);
            return;
        }

        // Comes last because it uses up the transaction id: a request that failed an earlier check
        // has recorded nothing and can be sent again with the same id.
        if (!users.RecordPurchase(transactionId, uid, productId, clock.UtcMs))
        {
            await Reply.Status(context, StatusCodes.Status409Conflict, "Duplicate Transaction").ConfigureAwait(false);
            return;
        }

        await Reply.Object(context, w =>
        {
            Reply.User(w, user);
            // The package list is always empty here, since the purchase changes no goods on the
            // server.
            w.WriteStartArray("user_package");
            w.WriteEndArray();
        }).ConfigureAwait(false);
    }

    /// <summary>The token the simulated store gives a purchase: base64url of HMAC-SHA256 over "package|product|order".</summary>
    public static string PurchaseToken(string storeSecret, string? packageName, string? productId, string? orderId)
    {
        // Must give the same text as StoreReceipt.PurchaseToken in the SDK: package "a", product
        // "b" and order "c" are hashed as "a|b|c". A change of separator, order or encoding on one
        // side alone turns good purchases into 400. A null part is hashed as empty text.
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(storeSecret), Encoding.UTF8.GetBytes($"{packageName}|{productId}|{orderId}"));
        return UserStore.Base64Url(mac);
    }

    private async Task SignInAsync(HttpContext context, string uid, JsonElement root)
    {
        var now = clock.UtcMs;
        WireUser? user;
        if (string.Equals(uid, NoUserId, StringComparison.Ordinal))
        {
            // Both objects may be missing: Str and Int accept a null parent, so the new user then
            // gets an empty name, timezone 0 and null for the other texts.
            var given = Obj(root, "user");
            var device = Obj(root, "device_info");
            user = users.Create(
                new WireUser
                {
                    name = Str(given, "name") ?? string.Empty,
                    user_name = string.Empty,
                    country_code = Str(given, "country_code"),
                    timezone = Int(given, "timezone"),
                    category = Str(given, "category"),
                    custom_group = Str(given, "custom_group"),
                },
                Str(device, "device_id"),
                now);
            // Set only on the creating branch; a returning user is not marked here.
            user.first_signup_user = 1;
        }
        else
        {
            user = users.Find(uid);
            if (user is null)
            {
                await Reply.Status(context, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
                return;
            }

            // Noted only for a user that was found; a new one had the same time passed to Create.
            lastSeen.Note(uid, now);
        }

        await Reply.Object(context, w =>
        {
            Reply.User(w, user);
            w.WritePropertyName("remote_config");
            // Written as it stands, without validation, so remoteConfig.Json must already be one
            // well-formed JSON value or the whole reply becomes unreadable.
            w.WriteRawValue(remoteConfig.Json, skipInputValidation: true);
            // Reads the clock again instead of reusing now, so the client gets the time at which
            // the reply is written.
            w.WriteNumber("utc_time", clock.UtcMs);
        }).ConfigureAwait(false);
    }

    private async Task BindAsync(HttpContext context, string uid, JsonElement root)
    {
        var snsName = Str(root, "sns_name");
        var token = Str(root, "auth_token");
        if (string.IsNullOrEmpty(snsName) || string.IsNullOrEmpty(token))
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Missing Account").ConfigureAwait(false);
            return;
        }

        if (users.Find(uid) is null)
        {
            await Reply.Status(context, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
            return;
        }

        // Read once, so the refusal here and the shaping of the reply below follow the same answer
        // even if the hook is changed during the request.
        var answer = hooks.BindAnswer;
        if (answer == BindAnswer.Refused)
        {
            // Refusing before the token is looked at leaves the user's stored binding untouched.
            await Reply.Status(context, StatusCodes.Status401Unauthorized, "Bind Refused").ConfigureAwait(false);
            return;
        }

        // Both branches store the network name, an underscore and an id. In the second the id is
        // the first 20 of the hash's 64 hex digits, so "facebook" gives a 29-character social id.
        if (SocialTokenCheck.IsSdkToken(token))
        {
            // The desktop SDK's token names its account; one that is not signed with the shared secret binds nothing.
            if (SocialTokenCheck.Read(token, settings.SocialTokenSecret) is not { } account)
            {
                await Reply.Status(context, StatusCodes.Status401Unauthorized, "Bad Token").ConfigureAwait(false);
                return;
            }

            users.SetSnsAccount(uid, snsName + "_" + account.AccountId, account.Name);
        }
        else
        {
            // Any other token always maps to the same social id; the token itself is never stored.
            users.SetSnsId(uid, snsName + "_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(snsName + ":" + token)))[..20]);
        }

        // Looked up after the write so that the reply carries the new social id.
        var user = users.Find(uid)!;
        // The hook answers that alter the social id come after the binding was stored, so they
        // test how a client copes with an odd reply to a bind that did happen.
        var reply = answer switch
        {
            BindAnswer.NoSnsId => user.With(snsId: string.Empty),
            BindAnswer.ExtraUnderscore => user.With(snsId: user.sns_id + "_x"),
            _ => user,
        };
        await Reply.Object(context, w => Reply.User(w, reply)).ConfigureAwait(false);
    }

    private async Task UpdateUserAsync(HttpContext context, string uid, JsonElement root)
    {
        var given = Obj(root, "user");
        if (given is null)
        {
            await Reply.Status(context, StatusCodes.Status400BadRequest, "Missing User").ConfigureAwait(false);
            return;
        }

        var user = users.Find(uid);
        if (user is null)
        {
            await Reply.Status(context, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
            return;
        }

        // A missing or non-text member keeps its present value, but an empty string counts as
        // given and overwrites it.
        users.UpdateProfile(uid, Str(given, "name") ?? user.name, Str(given, "user_name") ?? user.user_name, Str(given, "category") ?? user.category, Str(given, "custom_group") ?? user.custom_group);
        // Only a whole number within int range sets the level: 3 is taken, while "3" and 2.5 are
        // skipped without an error and the rest of the update stands.
        if (given.Value.TryGetProperty("vip_user", out var vip) && vip.ValueKind == JsonValueKind.Number && vip.TryGetInt32(out var level))
            users.SetVip(uid, level);
        user = users.Find(uid)!;
        await Reply.Object(context, w => Reply.User(w, user)).ConfigureAwait(false);
    }

    private async Task UnbindAsync(HttpContext context, string uid)
    {
        if (users.Find(uid) is null)
        {
            await Reply.Status(context, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
            return;
        }

        // The user's existence is checked first, so an unknown uid gets 404; a known one gets OK
        // whether or not an account was bound.
        users.ClearSnsId(uid);
        await Reply.Object(context, w => w.WriteString("result", "OK")).ConfigureAwait(false);
    }

    private async Task AttributionAsync(HttpContext context, string uid, JsonElement root)
    {
        if (users.Find(uid) is null)
        {
            await Reply.Status(context, StatusCodes.Status404NotFound, "Unknown User").ConfigureAwait(false);
            return;
        }

        // A missing or non-text appsflyer_info is passed on as null rather than refused.
        users.SetAttribution(uid, Str(root, "appsflyer_info"));
        await Reply.Object(context, _ => { }).ConfigureAwait(false);
    }

    /// <summary>The raw body when its signature holds; otherwise the answer (403, or 413 for an oversized body) is set and null returned.</summary>
    internal async Task<byte[]?> ReadSignedBodyAsync(HttpContext context)
    {
        // Null when the client declares no length, as with a chunked body; the comparison is then
        // false and the limit set below has to catch an oversized body during the read.
        var length = context.Request.ContentLength;
        if (length > MaxBodyBytes)
        {
            await Reply.Status(context, StatusCodes.Status413PayloadTooLarge).ConfigureAwait(false);
            return null;
        }

        // Has to be set before the first read of the body, since the server no longer accepts a
        // new limit once reading has begun.
        context.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize = MaxBodyBytes;
        using var buffer = new MemoryStream();
        try
        {
            // Going over the limit shows up here as a BadHttpRequestException, which is turned
            // into the same 413 as a declared oversize.
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException)
        {
            await Reply.Status(context, StatusCodes.Status413PayloadTooLarge).ConfigureAwait(false);
            return null;
        }

        // The signature covers the exact bytes received; parsing and writing the JSON again could
        // change spacing or escapes and break a valid signature.
        var body = buffer.ToArray();
        if (!Signature.Verify(body, context.Request.Query["accesskey"].ToString(), settings.SandHash))
        {
            await Reply.Status(context, StatusCodes.Status403Forbidden, "Bad Signature").ConfigureAwait(false);
            return null;
        }

        return body;
    }

    /// <summary>
    /// The body as a JSON object whose every name and string is text: bytes that are not UTF-8, or an escaped lone
    /// surrogate, make it bad JSON here rather than an exception wherever a string is read later.
    /// </summary>
    internal static JsonDocument? ParseObject(byte[] body)
    {
        // JsonDocument.Parse does not reject bad UTF-8 inside strings, which would otherwise only
        // throw when the string is read.
        if (!System.Text.Unicode.Utf8.IsValid(body))
            return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return null;
        }

        // The caller owns the returned document and must dispose it; an array, a bare value or an
        // object with unreadable text is disposed here instead.
        if (doc.RootElement.ValueKind == JsonValueKind.Object && IsText(doc.RootElement))
            return doc;
        doc.Dispose();
        return null;
    }

    private static bool IsText(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                    {
                        // Reading the name unescapes it, so a broken escape in a name is caught as
                        // well as one in a value.
                        _ = property.Name;
                        if (!IsText(property.Value))
                            return false;
                    }

                    return true;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (!IsText(item))
                            return false;
                    }

                    return true;
                // Numbers, true, false and null hold no text that could fail to decode.
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The parent must itself be an object, because TryGetProperty throws on other kinds; a member
    /// of another kind gives null, as a missing one does.
    /// </summary>
    private static JsonElement? Obj(JsonElement parent, string name) =>
        parent.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object ? v : null;

    /// <summary>
    /// Null stands for a missing parent, a missing member and a member that is not a string, so a
    /// number 5 is not read as "5". Callers choose the fallback with ??.
    /// </summary>
    private static string? Str(JsonElement? parent, string name) =>
        parent is { } p && p.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Gives 0 for a missing, non-numeric, fractional or out-of-range value, so a caller can't tell
    /// those from a real 0.
    /// </summary>
    private static int Int(JsonElement? parent, string name) =>
        parent is { } p && p.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;
}
