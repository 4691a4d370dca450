using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.Meta.Social;

/// <summary>
/// A second, smaller door to the social SDK: start and activate on creation, the login state and token, the picture
/// address, the friends list, log in and out. The game itself goes through <see cref="FacebookService"/>.
/// </summary>
public sealed class FacebookHelper : MonoSingleton<FacebookHelper>
{
    public static readonly IReadOnlyList<string> FriendPermissions = ["public_profile", "email", "user_friends"];

    public event Action? OnFbInitialized;

    public bool IsLogged => FacebookService.Instance.Sdk.IsLoggedIn;

    public bool IsInitialized => FacebookService.Instance.Sdk.IsInitialized;

    /// <summary>The current access token's text; null without one.</summary>
    public string? AccessToken => FacebookService.Instance.Sdk.AccessTokenString;

    protected override void Awake() => Activate();

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause)
            Activate();
    }

    public string GetProfilePictureUrl(string id) => FacebookService.Instance.PictureUrl(id);

    /// <summary>Asks for the friends list; the raw reply goes to the console.</summary>
    public void FetchFriendsList()
    {
        if (!IsInitialized)
            return;
        FacebookService.Instance.Sdk.API("/me/friends", "GET", result =>
        {
            if (result.Error is not null)
                return;
            Log.Info("【facebook】FetchFriendsList: " + result.RawResult);
            try
            {
                using var doc = JsonDocument.Parse(result.RawResult);
                _ = doc.RootElement.TryGetProperty("data", out _);
            }
            catch (JsonException)
            {
                // A reply that is no JSON has no list to look at.
            }
        });
    }

    public bool Logout()
    {
        var sdk = FacebookService.Instance.Sdk;
        if (!sdk.IsInitialized)
            return false;
        sdk.LogOut();
        return !sdk.IsLoggedIn;
    }

    /// <summary>Logs in with the friends permission; <paramref name="callback"/> gets the token text.</summary>
    public void Login(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sdk = FacebookService.Instance.Sdk;
        if (!sdk.IsInitialized)
            return;
        sdk.LogInWithReadPermissions(FriendPermissions, _ =>
        {
            if (!sdk.IsLoggedIn || sdk.AccessTokenString is not { } token)
            {
                Log.Info("User cancelled login");
                return;
            }

            callback(token);
        });
    }

    private void Activate()
    {
        var sdk = FacebookService.Instance.Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            OnFbInitialized?.Invoke();
            return;
        }

        sdk.Init(
            () =>
            {
                sdk.ActivateApp();
                OnFbInitialized?.Invoke();
            },
            _ => { });
    }
}
