/*
 * Holds one VrelUser in memory, mirrors it to the preferences as JSON and tells observers when it
 * changes. Loading runs from the stored text through Parse to findLocalUser, which fills gaps from
 * the device. New users enter through ReloadUser, directly or as JSON by way of setUser and
 * userCardClaimed; it swaps the record, saves it and then raises the events. DeleteUserFromDevice
 * and Reattach rebuild the record without raising events, so whoever calls them must refresh what
 * depends on the user.
 */
using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Common;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

/// <summary>
/// The backend user of this device, kept in the preferences under "unity_local_user_info". Every write is saved at
/// once: the user id is what ties the device to its backend user, and a crash before the store's next save would
/// otherwise lose it.
/// </summary>
public sealed class VrelUserInfoCache : Singleton<VrelUserInfoCache>
{
    public const string VrelMessageSetUser = "set_user";
    public const string VrelMessageUserCardClaimed = "user_card_claimed";
    public const string UNITY_LOCAL_SAVED_USER_INFO_KEY = "unity_local_user_info";

    private Preferences _store;
    private VrelUser currentUser;

    public VrelUserInfoCache()
    {
        // Must come before findLocalUser, which reads from _store.
        _store = CurrentStore();
        currentUser = findLocalUser();
    }

    /// <summary>
    /// Subscribers are held until removed. Removal needs an equal delegate, so a newly written
    /// lambda won't match the one that was added.
    /// </summary>
    private event Action? userFirstLoadedObservers;
    private event Action? userReLoadedObservers;
    private event Action? coinsChangedObservers;
    private event Action? userClaimCardObservers;

    /// <summary>Never null once the cache exists.</summary>
    public VrelUser CurrentUser => currentUser;

    public void AddUserFirstLoadedObserver(Action observer) => userFirstLoadedObservers += observer;

    public void RemoveUserFirstLoadedObserver(Action observer) => userFirstLoadedObservers -= observer;

    public void AddUserReLoadedObservers(Action observer) => userReLoadedObservers += observer;

    public void RemoveUserReLoadedObservers(Action observer) => userReLoadedObservers -= observer;

    public void AddCoinsChangedObserver(Action observer) => coinsChangedObservers += observer;

    public void RemoveCoinsChangedObserver(Action observer) => coinsChangedObservers -= observer;

    public void AddUserClaimCardObservers(Action observer) => userClaimCardObservers += observer;

    public void RemoveUserClaimCardObservers(Action observer) => userClaimCardObservers -= observer;

    /// <summary>Takes a user from a reply; one without a record or without a usable <c>user_id</c> is ignored.</summary>
    public void ReloadUser(VrelUser? user)
    {
        if (user?.user_id is null)
            return;
        if (!VrelUser.IsUsableId(user.user_id))
        {
            Log.Error("[VrelUserInfoCache] a user whose id cannot go into a route is not kept");
            return;
        }

        // Kept before the swap because the events below depend on what changed. The new object is
        // stored without copying: if a caller edits CurrentUser and passes it back, previous and
        // user are one object and no coin change is seen. Edit a Clone instead.
        var previous = currentUser;
        currentUser = user;
        saveUserInfo();
        // A null id means no backend user was known until now. Going from none to a user with 50
        // coins raises first-loaded, reloaded and coins-changed, in that order; a later reply with
        // the same coins raises only reloaded.
        if (previous.user_id is null)
            userFirstLoadedObservers?.Invoke();
        userReLoadedObservers?.Invoke();
        if (user.coins != previous.coins)
            coinsChangedObservers?.Invoke();
    }

    /// <summary>Copies the reply's coins into the cached record (in memory only).</summary>
    public void UpdateCoinsInfo(VrelUser? user)
    {
        if (user is null || user.coins == currentUser.coins)
            return;
        currentUser.coins = user.coins;
        coinsChangedObservers?.Invoke();
    }

    public void DeleteUserFromDevice()
    {
        // The stored text has to go before findLocalUser runs at the end, or the deleted user
        // would be loaded again. The result is a record without an id, so the next usable user
        // counts as a first load.
        _store.DeleteKey(UNITY_LOCAL_SAVED_USER_INFO_KEY);
        _store.Save();
        VrelDeviceCommonInfoFetcher.DeleteUserFromDevice();
        currentUser = findLocalUser();
    }

    public string setUser(string json)
    {
        Log.Info("Did Set User " + LogRedaction.Body(json));
        ReloadUser(Parse(json));
        // Returned whatever the JSON held, so it tells only that the message was handled, not that
        // a user was taken.
        return "complete";
    }

    public string userCardClaimed(string json)
    {
        Log.Info("Did Claim card, User " + LogRedaction.Body(json));
        ReloadUser(Parse(json));
        // Comes after ReloadUser so that observers find the new record in CurrentUser. It does not
        // depend on whether the JSON gave a usable user.
        userClaimCardObservers?.Invoke();
        return "complete";
    }

    /// <summary>Reads the cache again from the current world's store, as a new run would.</summary>
    internal void Reattach()
    {
        // Observers stay registered across the switch; only the store and the record are replaced.
        _store = CurrentStore();
        currentUser = findLocalUser();
    }

    /// <summary>
    /// The current world must already have its preferences when the cache is first created or
    /// reattached; otherwise this throws.
    /// </summary>
    private static Preferences CurrentStore() =>
        World.Current.Preferences ?? throw new InvalidOperationException("VrelUserInfoCache needs the preferences store");

    private VrelUser findLocalUser()
    {
        var user = fetchLocalSavedUser() ?? new VrelUser();
        // The device name only fills a gap, while the country below replaces the stored one on
        // each load. ReloadUser applies neither, so a reply's null name stays null until the next
        // load.
        user.name ??= VrelDeviceCommonInfoFetcher.DeviceSavedUserName();
        user.country_code = VrelDeviceCommonInfoFetcher.CountryCode();
        return user;
    }

    private VrelUser? fetchLocalSavedUser()
    {
        var text = _store.GetString(UNITY_LOCAL_SAVED_USER_INFO_KEY);
        return Parse(text);
    }

    /// <summary>
    /// Malformed JSON is logged and becomes null, which callers take as "no user": loading starts
    /// an empty record, and ReloadUser leaves the current one in place.
    /// </summary>
    private static VrelUser? Parse(string text)
    {
        try
        {
            return VrelJson.Deserialize<VrelUser>(text);
        }
        catch (JsonException e)
        {
            Log.Error("deserilize local user info exception " + e.Message);
            return null;
        }
    }

    private void saveUserInfo()
    {
        try
        {
            _store.SetString(UNITY_LOCAL_SAVED_USER_INFO_KEY, VrelJson.Serialize(currentUser));
            _store.Save();
        }
        catch (NotSupportedException e)
        {
            // The new user stays in memory although the store was not updated, and ReloadUser
            // still goes on to raise its events.
            Log.Error("serilize local user info exception " + e.Message);
        }
    }
}
