/*
 * Turns game happenings into tracked events and hands them to one sink, from which listeners take
 * them. Setup runs first: it loads or draws the device's stored first-launch time and sampling
 * groups, and until then a user id is ignored. Behaviour events pass a sampling gate that compares
 * the stored group with a remotely configured share; counter, social and attribution events go
 * straight to the sink. The level, coin and map operations all funnel into LogEvent, while the
 * social ones also need a player record marked as a new user. Reset returns the service to its
 * state before Setup, leaving stored values alone.
 */
using System.Globalization;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.Models;
using Spotters.Game.Services.Debug;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Tracker;

/// <summary>
/// The game's one door to analytics: the sampling groups and first-launch time of the device, the sampling gate of
/// behaviour events, one operation per counter, social and attribution fact, and the backend check of a purchase.
/// Everything it lets out goes to <see cref="Sink"/>, which keeps it.
/// </summary>
public sealed class TrackService : Singleton<TrackService>
{
    /// <summary>
    /// These strings are the keys under which values persist on the device. Changing one orphans
    /// what is stored, so Setup would draw a new launch time or group for an existing player.
    /// </summary>
    public const string FirstLaunchTimeKey = "first_launch_time";
    public const string LocalUserGroupKey = "local_user_group";
    public const string QovBehaviorEventGroupKey = "qov_behavior_event_group";
    public const string KEY_LIFETIME_APP_LAUNCH = "key_lifetime_app_launch";
    public const string KEY_LIFETIME_PURCHASED_IAP = "key_lifetime_purchased_iap";
    /// <summary>
    /// The {0} is filled with the price by a text replace, so a price of 4.99 is kept under
    /// "key_lifetime_buy_iap_4.99".
    /// </summary>
    public const string KEY_LIFETIME_IAP_INFO = "key_lifetime_buy_iap_{0}";
    public const string CommonEventKey = "action";
    public const string DefaultUserGroup = "group_1";

    private const int UserGroups = 4;
    private const int BehaviorGroups = 100;

    /// <summary>
    /// Scratch space that LogEvent refills on each call; nothing in it outlives the event being
    /// built.
    /// </summary>
    private readonly Dictionary<string, string> _cachedEventDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Set at the end of Setup and cleared by Reset; the user id and video configuration are
    /// dropped while it is false.
    /// </summary>
    private bool _hasQovEventCommonConfig;
    private long _initTime;
    /// <summary>
    /// Compared with the remote share: a share of 30 lets groups 0 to 29 through and stops 30 and
    /// above.
    /// </summary>
    private int _qovBehaviorEventGroup;
    private string? _userType;
    private string? _userId;
    private List<int>? _logAppLaunchTimes;
    private List<string>? _highVideoPlacementIds;

    /// <summary>
    /// Reset replaces this object, so a listener attached to the old sink's event must attach again
    /// to hear the new run.
    /// </summary>
    public TrackEventSink Sink { get; private set; } = new();

    /// <summary>The mapped user type every later behaviour event carries; set with the backend's code ("m", "g", "l").</summary>
    public string? UserType
    {
        get => _userType;
        set
        {
            var mapped = value switch
            {
                "m" => "money_user",
                "g" => "good_user",
                "l" => "lady_user",
                _ => null,
            };
            // An unknown or null code leaves the earlier type in place; only Reset clears it.
            if (mapped is not null)
                _userType = mapped;
        }
    }

    /// <summary>The backend user id given to the event system; null until configured.</summary>
    public string? UserId => _userId;

    public long InitTime => _initTime;

    public int QovBehaviorEventGroup => _qovBehaviorEventGroup;

    public bool IsSetUp => _hasQovEventCommonConfig;

    public IReadOnlyList<string>? HighVideoPlacementIds => _highVideoPlacementIds;

    /// <summary>Once at the game's first frame: the device's groups and first-launch time, drawn and kept on first use.</summary>
    public void Setup()
    {
        var random = World.Current.Random;
        _initTime = ReadLong(FirstLaunchTimeKey);
        // Zero means no readable time is stored, so the current time is taken and saved; later
        // runs read that one back.
        if (_initTime == 0)
        {
            _initTime = Helper.Time.TimeUtils.GetTimestamp();
            PlayerPrefsHelper.SetValue(FirstLaunchTimeKey, _initTime);
        }

        // The upper bound is passed as UserGroups + 1 because it is treated as exclusive, giving
        // "group_1" to "group_4". The group is only stored here, not held in a field.
        if (!PlayerPrefsHelper.HasKey(LocalUserGroupKey))
            PlayerPrefsHelper.SetValue(LocalUserGroupKey, string.Create(CultureInfo.InvariantCulture, $"group_{random.Range(1, UserGroups + 1)}"));

        // The key's presence is tested, not its value, because 0 is a valid group and must not
        // trigger a redraw.
        if (PlayerPrefsHelper.HasKey(QovBehaviorEventGroupKey))
        {
            _qovBehaviorEventGroup = PlayerPrefsHelper.GetValue(QovBehaviorEventGroupKey, 0);
        }
        else
        {
            _qovBehaviorEventGroup = random.Range(0, BehaviorGroups);
            PlayerPrefsHelper.SetValue(QovBehaviorEventGroupKey, _qovBehaviorEventGroup);
        }

        // Raised only after the launch time and groups are in place, so IsSetUp implies that both
        // can be read.
        _hasQovEventCommonConfig = true;
        Log.Info($"[TrackService] set up (app {AppConfig.AppName}, debug log {DebugService.Instance.IsDebug})");
    }

    /// <summary>Forgets the run: a new world starts tracking afresh (the device's stored groups stay).</summary>
    public void Reset()
    {
        // The old sink keeps its events for whoever still holds it; the new one starts empty.
        Sink = new TrackEventSink();
        _hasQovEventCommonConfig = false;
        _initTime = 0;
        _qovBehaviorEventGroup = 0;
        _userType = null;
        _userId = null;
        _highVideoPlacementIds = null;
        _cachedEventDic.Clear();
    }

    /// <summary>
    /// Call after Setup, or the id is silently lost. A null passed after Setup clears the stored
    /// id.
    /// </summary>
    public void ConfigUserId(string? userId)
    {
        if (_hasQovEventCommonConfig)
            _userId = userId;
    }

    /// <summary>
    /// The text is neither parsed nor kept; only its length is logged, with null counted as 0.
    /// </summary>
    public void ConfigVideoConfig(string? text)
    {
        if (_hasQovEventCommonConfig)
            Log.Info($"[TrackService] video configuration of {text?.Length ?? 0} characters");
    }

    /// <summary>
    /// Works before Setup too. The caller's list itself is kept, not a copy, so later changes to it
    /// show through HighVideoPlacementIds.
    /// </summary>
    public void ConfigHighVideoPlacementIds(List<string>? ids) => _highVideoPlacementIds = ids;

    /// <summary>The sampling gate: the behaviour group is inside the remote share.</summary>
    public bool CheckBehaviorEvent() => _qovBehaviorEventGroup < VrelConfigCache.Instance.RemoteConfig.misc_config.qov_behavior_weight;

    public void TrackBehaviorEvent(QovBehaviorEventModel model)
    {
        // The null check comes before the gate, so a missing model throws even for a device
        // outside the sample.
        ArgumentNullException.ThrowIfNull(model);
        if (CheckBehaviorEvent())
            Sink.Add(new TrackedEvent(TrackChannel.Behaviour, model));
    }

    /// <summary>One counter event with the single attribute <paramref name="key"/>.</summary>
    public void LogEvent(string eventName, string key, string value)
    {
        // Clearing first keeps the previous call's key from leaking into this event when the keys
        // differ.
        _cachedEventDic.Clear();
        _cachedEventDic[key] = value;
        var model = new QovBehaviorEventModel(eventName);
        foreach (var pair in _cachedEventDic)
            model.Set(pair.Key, pair.Value);
        // Goes to the sink without CheckBehaviorEvent, so counters are not sampled.
        Sink.Add(new TrackedEvent(TrackChannel.Counter, model));
    }

    /// <summary>Counts successful sign-ins; some counts are attribution milestones.</summary>
    public void LogAppLaunch()
    {
        // The raised count is stored before the milestone test, so it survives restarts and each
        // call moves it by exactly one.
        var launches = PlayerPrefsHelper.GetValue(KEY_LIFETIME_APP_LAUNCH, 0) + 1;
        PlayerPrefsHelper.SetValue(KEY_LIFETIME_APP_LAUNCH, launches);
        _logAppLaunchTimes ??= [30, 50, 100, 200, 300, 500];
        // Exact matches only: launch 30 sends "app_launch_30", launch 31 sends nothing.
        if (_logAppLaunchTimes.Contains(launches))
            Attribution(string.Create(CultureInfo.InvariantCulture, $"app_launch_{launches}"));
    }

    /// <summary>
    /// A missing player, missing event data or an existing user all fail the pattern, so neither
    /// the count nor an event results.
    /// </summary>
    public void LogFacebookAppLaunch()
    {
        var facebook = UserDataAccess.Current?.FacebookEventData;
        if (facebook is not { NewUser: true })
            return;
        facebook.AppLaunch += 1;
        Social("app_launch", facebook.AppLaunch.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Sent at most once per player record: the flag is part of the condition and is set before the
    /// event goes out.
    /// </summary>
    public void LogFacebookPlayTime()
    {
        var user = UserDataAccess.Current;
        if (user?.FacebookEventData is not { NewUser: true, HasLogGamePlayTime: false } facebook)
            return;
        facebook.HasLogGamePlayTime = true;
        Social("play_time", user.TotalGameTimeMinute.ToString(CultureInfo.InvariantCulture));
    }

    public void LogFacebookUnlockLevel(int levelId)
    {
        if (UserDataAccess.Current?.FacebookEventData is { NewUser: true })
            Social("unlock_level", levelId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The count lives in the player record and is raised before sending, so the first use reports
    /// "1".
    /// </summary>
    public void LogFacebookUseCoinTips()
    {
        if (UserDataAccess.Current?.FacebookEventData is not { NewUser: true } facebook)
            return;
        facebook.UseCoinTips += 1;
        Social("use_coin_tips", facebook.UseCoinTips.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Has the backend check a finished purchase; only when the check succeeds are the purchase events sent and
    /// <paramref name="onSuccess"/> called, once.
    /// </summary>
    public void LogIapPurchase(VrelIAPProductInfo? product, double price, Action? onSuccess)
    {
        // With no product nothing is checked, and onSuccess is not called either.
        if (product is null)
            return;
        Client.CommitIAPPurchase(product, DebugService.Instance.IsDebug, _ =>
        {
            // Runs only when the check succeeds; a failed check just logs a warning and leaves
            // these marks unset.
            PlayerPrefsHelper.SetValue(KEY_LIFETIME_PURCHASED_IAP, 1);
            PlayerPrefsHelper.SetValue(KEY_LIFETIME_IAP_INFO.Replace("{0}", price.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), 1);
            // In debug mode the attribution event needs IsLogEvent as well; the stored marks and
            // onSuccess do not depend on this test.
            if (!DebugService.Instance.IsDebug || DebugService.Instance.IsLogEvent)
                Attribution("purchase");
            onSuccess?.Invoke();
        }, error => Log.Warning($"[TrackService] purchase check failed: {error}"), false);
    }

    public void NewerLooseFunnel(string step) => LogEvent("newer_loose_funnel", CommonEventKey, step);

    public void FirstChallenge(int levelId) => LogEvent("first_challenge", CommonEventKey, Text(levelId));

    public void FirstSuccess(int levelId) => LogEvent("first_success", CommonEventKey, Text(levelId));

    public void FirstFail(int levelId) => LogEvent("first_fail", CommonEventKey, Text(levelId));

    public void CompleteLevel(int levelId) => LogEvent("complete_level", CommonEventKey, Text(levelId));

    public void ChallengeFailure(int levelId) => LogEvent("challenge_failure", CommonEventKey, Text(levelId));

    public void FailureReason(string reason) => LogEvent("failure_reason", CommonEventKey, reason);

    public void GetStar(int stars, int levelId)
    {
        var name = stars switch
        {
            1 => "get_one_star",
            2 => "get_two_star",
            3 => "get_three_star",
            _ => null,
        };
        // Star counts outside 1 to 3, such as 0, have no event name and send nothing.
        if (name is not null)
            LogEvent(name, CommonEventKey, Text(levelId));
    }

    public void EnterMapFail(int chapter) => LogEvent("enter_map_fail", CommonEventKey, Text(chapter));

    public void UnlockNewMap(int chapter) => LogEvent("unlock_new_map", CommonEventKey, Text(chapter));

    public void UseCointipsLevel(int levelId) => LogEvent("use_cointips_level", CommonEventKey, Text(levelId));

    public void UseCointipsPicture(int imageId) => LogEvent("use_cointips_picturer", CommonEventKey, Text(imageId));

    public void GetCoins(string reason) => LogEvent("get_coins", CommonEventKey, reason);

    public void UseCoins(string reason) => LogEvent("use_coins", CommonEventKey, reason);

    public void PlayerLevelUp(int level) => LogEvent("player_level_up", CommonEventKey, Text(level));

    public void ShowWarningPage(int times) => LogEvent("show_warning_page", CommonEventKey, Text(times));

    public void ChallengeLevel(int levelId) => LogEvent("challenge_level", CommonEventKey, Text(levelId));

    public void ErrorFind(int imageId) => LogEvent("error_find", CommonEventKey, Text(imageId));

    /// <summary>
    /// A null product id is sent as empty text, so the purchase is still counted.
    /// </summary>
    public void SuccessBuyCoins(string? productId) => LogEvent("success_buy_coins", CommonEventKey, productId ?? string.Empty);

    /// <summary>
    /// Invariant formatting keeps ids identical whatever the device's language.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Missing or unparsable text gives 0, which Setup takes as "not yet stored".
    /// </summary>
    private static long ReadLong(string key) =>
        long.TryParse(PlayerPrefsHelper.GetValue(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>
    /// Carries its value under the same "action" key as the counters; callers check the new-user
    /// condition first.
    /// </summary>
    private void Social(string name, string value) =>
        Sink.Add(new TrackedEvent(TrackChannel.Social, new QovBehaviorEventModel(name).Set(CommonEventKey, value)));

    /// <summary>
    /// The name carries the whole fact, which is why the launch count is built into it; no
    /// attribute is set.
    /// </summary>
    private void Attribution(string name) =>
        Sink.Add(new TrackedEvent(TrackChannel.Attribution, new QovBehaviorEventModel(name)));
}
