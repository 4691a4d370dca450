namespace Spotters.Sdk.Social;

/// <summary>
/// The social-login SDK as the game sees it. Callbacks arrive on the main thread. The hide-game callback gets false
/// while the SDK covers the game (its login sheet) and true once the game shows again.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The current access token's text; null without a token.</summary>
    string? AccessTokenString { get; }

    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    void LogOut();

    /// <summary>A graph query ("/me", "/me/friends") with "GET"; the reply's raw JSON or an error.</summary>
    void API(string query, string method, Action<SocialGraphResult> callback);
}

/// <summary>How a login ended: cancelled by the player, failed with an error, or logged in with a token.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, string? AccessToken)
{
    public bool IsLoggedIn => !Cancelled && Error is null && AccessToken is not null;
}

public sealed record SocialGraphResult(string? Error, string RawResult);

/// <summary>What the desktop SDK does with a login: ask the player, or answer by itself (the debug switch).</summary>
public enum SocialLoginMode
{
    Ask,
    Accept,
    Cancel,
    Fail,
}
