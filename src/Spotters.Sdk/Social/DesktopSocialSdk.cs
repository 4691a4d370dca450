/*
 * Plays the social login service on the desktop, keeping the account and its token in the current
 * world's preferences. Init has to complete before a login or a query can succeed. A login first
 * settles the account, then is answered by the configured mode or by the player's choice on the
 * sheet. Accepting signs and stores a token, and that stored token is what the login state and the
 * queries check. Answers are posted to the world's dispatcher, except the sheet's, which runs
 * inside the player's choice.
 */
using System.Globalization;
using System.Text.Json;
using Spotters.Engine;

namespace Spotters.Sdk.Social;

/// <summary>
/// The social-login SDK of the desktop. Init completes on the next frame. A login shows the "Connect as {name}?" sheet
/// over the game (raising hide-game while it shows) or, under the debug switch, accepts, cancels or fails by itself.
/// The made-up account (the same for the same seed) and its token live in the preferences, so a login outlives the run.
/// </summary>
public sealed class DesktopSocialSdk(SocialSdkOptions options) : ISocialSdk
{
    public const string AccountIdKey = "social_sdk_account_id";
    public const string AccountNameKey = "social_sdk_account_name";
    public const string TokenKey = "social_sdk_token";
    public const string FailureText = "The login service could not be reached.";

    private static readonly string[] s_first = ["Robin", "Alex", "Sasha", "Jamie", "Morgan", "Casey", "Riley", "Quinn", "Avery", "Rowan"];
    private static readonly string[] s_last = ["Ash", "Brook", "Carter", "Dale", "Ellis", "Frost", "Grey", "Hale", "Lane", "Moss"];

    private Action<bool>? _onHideUnity;
    private ConnectSheet? _sheet;

    public SocialSdkOptions Options { get; } = options;

    public bool IsInitialized { get; private set; }

    public bool IsActivated { get; private set; }

    /// <summary>
    /// A token kept from an earlier run makes this true as soon as Init completes, with no new
    /// login.
    /// </summary>
    public bool IsLoggedIn => IsInitialized && AccessTokenString is not null;

    public string? AccessTokenString
    {
        get
        {
            var token = Preferences?.GetString(TokenKey) ?? string.Empty;
            // An empty string counts as no token, so callers only need to test for null.
            return token.Length > 0 ? token : null;
        }
    }

    /// <summary>The sheet on screen, while a login waits for the player.</summary>
    public ConnectSheet? Sheet => _sheet.Alive() ? _sheet : null;

    private static Engine.Platform.Preferences? Preferences => World.Current.Preferences;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        // Every caller's hide-game callback is kept: a second start does not take the first one's away.
        _onHideUnity += onHideUnity;
        World.Current.Dispatcher.Post(() =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>
    /// Has no effect before Init completes; the call is not remembered and must be made again
    /// afterwards.
    /// </summary>
    public void ActivateApp() => IsActivated = IsInitialized;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var dispatcher = World.Current.Dispatcher;
        if (!IsInitialized)
        {
            dispatcher.Post(() => callback(new SocialLoginResult(false, "The SDK is not initialised.", null)));
            return;
        }

        // Tests the live sheet rather than the field, so a sheet destroyed without a choice does
        // not block later logins.
        if (Sheet is not null)
        {
            dispatcher.Post(() => callback(new SocialLoginResult(false, "A login is already in progress.", null)));
            return;
        }

        // Drawn before the mode is looked at, so even a cancelled or failed login settles the
        // account.
        var (id, name) = Account();
        switch (Options.LoginMode)
        {
            case SocialLoginMode.Cancel:
                dispatcher.Post(() => callback(new SocialLoginResult(true, null, null)));
                return;
            case SocialLoginMode.Fail:
                dispatcher.Post(() => callback(new SocialLoginResult(false, FailureText, null)));
                return;
            case SocialLoginMode.Accept:
                // The token is made inside the posted action, so the player is not logged in until
                // the callback's frame.
                dispatcher.Post(() => callback(Accept(id, name)));
                return;
        }

        // Only Ask gets here, since the other modes returned above.
        _onHideUnity?.Invoke(false);
        _sheet = ConnectSheet.Show(name, accepted =>
        {
            // Cleared, and the game shown again, before the callback runs, so the callback may
            // start another login.
            _sheet = null;
            _onHideUnity?.Invoke(true);
            callback(accepted ? Accept(id, name) : new SocialLoginResult(true, null, null));
        });
    }

    /// <summary>
    /// Removes only the token; the account stays, so the next login returns the same id and name.
    /// </summary>
    public void LogOut()
    {
        if (Preferences is not { } prefs)
            return;
        prefs.DeleteKey(TokenKey);
        prefs.Save();
    }

    public void API(string query, string method, Action<SocialGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The reply is settled now and only its delivery waits, so a logout in between does not
        // change it.
        SocialGraphResult result;
        if (!IsLoggedIn)
            result = new SocialGraphResult("Not logged in.", string.Empty);
        else if (!string.Equals(method, "GET", StringComparison.OrdinalIgnoreCase))
            result = new SocialGraphResult($"Unsupported method {method}.", string.Empty);
        else if (string.Equals(query, "/me", StringComparison.Ordinal))
            result = new SocialGraphResult(null, JsonSerializer.Serialize(new Dictionary<string, string>(StringComparer.Ordinal) { ["id"] = Account().Id, ["name"] = Account().Name }));
        else if (string.Equals(query, "/me/friends", StringComparison.Ordinal))
            result = new SocialGraphResult(null, "{\"data\":[]}");
        else
            result = new SocialGraphResult($"Unknown query {query}.", string.Empty);
        World.Current.Dispatcher.Post(() => callback(result));
    }

    /// <summary>The device's made-up account: drawn from the seed once, then read from the preferences.</summary>
    public (string Id, string Name) Account()
    {
        // A stored account wins over a changed seed; if either half is missing, both are drawn
        // again.
        var prefs = Preferences;
        var id = prefs?.GetString(AccountIdKey) ?? string.Empty;
        var name = prefs?.GetString(AccountNameKey) ?? string.Empty;
        if (id.Length > 0 && name.Length > 0)
            return (id, name);
        var random = new SeededRandom(Options.Seed);
        // Gives 15 digits: "3", then nine, then five. The draws share one sequence, so reordering
        // them changes the account a seed yields.
        id = "3" + random.Range(100_000_000, 1_000_000_000).ToString(CultureInfo.InvariantCulture) + random.Range(10_000, 100_000).ToString(CultureInfo.InvariantCulture);
        name = s_first[random.Range(0, s_first.Length)] + " " + s_last[random.Range(0, s_last.Length)];
        prefs?.SetString(AccountIdKey, id);
        prefs?.SetString(AccountNameKey, name);
        return (id, name);
    }

    /// <summary>
    /// Stores the token before returning, so the callback already sees the login. Without
    /// preferences the result still carries a token, but IsLoggedIn stays false.
    /// </summary>
    private SocialLoginResult Accept(string id, string name)
    {
        var token = SocialToken.Make(id, name, Options.TokenSecret);
        if (Preferences is { } prefs)
        {
            prefs.SetString(TokenKey, token);
            prefs.Save();
        }

        return new SocialLoginResult(false, null, token);
    }
}
