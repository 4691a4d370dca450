using Spotters.Engine;
using Spotters.Game.MonetizationAppsFlyer;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

/// <summary>
/// One method per live backend operation. Each wraps the caller's callbacks with the client's own bookkeeping
/// (user and configuration caches); failures pass through unchanged. Either callback may be null.
/// </summary>
public static partial class Client
{
    public const string NoUserId = "no_user_id";

    private static string? s_receiptWord;

    /// <summary>The 9-letter word that opens the receipt digest, shared with the backend; from the settings file.</summary>
    public static string ReceiptWord
    {
        get => s_receiptWord ?? throw new InvalidOperationException("VrelClient: the receipt word must be configured");
        set => s_receiptWord = value;
    }

    /// <summary>The cached backend user id, or "no_user_id" on a device that never signed in; escaped, as it goes into a route.</summary>
    public static string CurrentUid => Uri.EscapeDataString(VrelUserInfoCache.Instance.CurrentUser.user_id ?? NoUserId);

    /// <summary>Sign-in: waits for the advertising-id fetch, whatever its answer, then sends.</summary>
    public static void Login(string custom_group, RequestSuccess<LoginAPOutput>? onSuccess, RequestFail? onFail) =>
        VrelDeviceCommonInfoFetcher.StartFetch(_ => LoginAfterFetchDeviceInfo(custom_group, onSuccess, onFail));

    public static void LoginAfterFetchDeviceInfo(string custom_group, RequestSuccess<LoginAPOutput>? onSuccess, RequestFail? onFail)
    {
        Log.Info("VrelClient will login");
        var request = new VrelClientRequest<LoginAPIOperation, LoginAPInput, LoginAPOutput>();
        var user = request.API!.input.user;
        var attribution = MonetizationAppsFlyerManager.Instance;
        user.category = attribution.UserCategory;
        user.media_source = attribution.MediaSource;
        user.af_channel = attribution.AFChannel;
        user.campaign_id = attribution.CampaignID;
        user.custom_group = custom_group;
        request.Request(
            output =>
            {
                if (Refuse(output.user, output.remote_config, onFail))
                    return;
                VrelUserInfoCache.Instance.ReloadUser(output.user);
                VrelConfigCache.Instance.ReloadConfig(output.remote_config);
                onSuccess?.Invoke(output);
            },
            error => onFail?.Invoke(error));
    }

    public static void SyncTime(RequestSuccess<SyncTimeAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<SyncTimeAPIOperation, SyncTimeAPIInput, SyncTimeAPIOutput>();
        request.Request(output => onSuccess?.Invoke(output), error => onFail?.Invoke(error));
    }

    public static void PureBindSnsAccount(string snsName, string authToken, RequestSuccess<PureBindSnsAccountAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<PureBindSnsAccountAPIOperation, PureBindSnsAccountAPIInput, PureBindSnsAccountAPIOutput>();
        request.API!.input.sns_name = snsName;
        request.API.input.auth_token = authToken;
        request.Request(
            output =>
            {
                if (Refuse(output.user, null, onFail))
                    return;
                VrelUserInfoCache.Instance.ReloadUser(output.user);
                onSuccess?.Invoke(output);
            },
            error => onFail?.Invoke(error));
    }

    /// <summary>
    /// Why a reply's user or configuration cannot replace the cached ones, or null. A user id that cannot go into a
    /// route would make every later call fail, and a picture key that is no AES key would lose every picture.
    /// </summary>
    public static string? ReplyProblem(VrelUser? user, VrelRemoteConfig? config)
    {
        if (user?.user_id is { } id && !VrelUser.IsUsableId(id))
            return "the reply's user id cannot be used in a route";
        if (config?.misc_config?.DQJ_OIU_ZXE_MTUKWEJGF is { } key && System.Text.Encoding.UTF8.GetByteCount(key) is not (16 or 24 or 32))
            return "the reply's picture key is not 16, 24 or 32 bytes";
        return null;
    }

    /// <summary>Reports a reply that must not reach the caches as a failed call; true when it did.</summary>
    private static bool Refuse(VrelUser? user, VrelRemoteConfig? config, RequestFail? onFail)
    {
        if (ReplyProblem(user, config) is not { } problem)
            return false;
        Log.Error("[VrelClient] reply refused: " + problem);
        onFail?.Invoke(new NetworkError(ErrorState.Error, 0, problem));
        return true;
    }

    public static void CommitIAPPurchase(VrelIAPProductInfo product, bool isDebugMode, RequestSuccess<VrelShopPurchaseAPIOutput>? onSuccess, RequestFail? onFail, bool checkOnly)
    {
        var request = new VrelClientRequest<VrelShopPurchaseAPIOperation, VrelShopPurchaseAPIInput, VrelShopPurchaseAPIOutput>();
        if (checkOnly)
            request.API!.operation.CheckReceiptOnly();
        var input = request.API!.input;
        var sandbox = isDebugMode ? "true" : "false";
        input.purchase_data.data = product.base64Receipt;
        input.purchase_data.udid = product.productId;
        input.purchase_data.is_sandbox = sandbox;
        input.purchase_data.sec = ReceiptDigest(product.base64Receipt, product.productId, sandbox);
        input.sku = product.sku;
        input.product_id = product.productId;
        input.transaction_id = product.transactionId;
        input.language = VrelDeviceCommonInfoFetcher.LocalLanguageCode();
        input.price = product.price;
        input.package_name = product.packageName;
        input.purchase_token = product.purchaseToken;
        request.Request(
            output =>
            {
                VrelUserInfoCache.Instance.UpdateCoinsInfo(output.user);
                onSuccess?.Invoke(output);
            },
            error => onFail?.Invoke(error));
    }

    /// <summary>
    /// Sends the cached user with the new category. A copy is sent, so the cached record changes only when a reply
    /// is loaded into the cache, never because a call was attempted.
    /// </summary>
    public static void UpdateCurrentUserCategroy(string categroy, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<UpdateCurrentUserAPIOperation, UpdateCurrentUserAPIInput, UpdateCurrentUserAPIOutput>();
        var user = VrelUserInfoCache.Instance.CurrentUser.Clone();
        user.category = categroy;
        request.API!.input.user = user;
        request.Request(output => onSuccess?.Invoke(output), error => onFail?.Invoke(error));
    }

    public static void PostAppsflyerInfo(string appflyerInfo, RequestSuccess<AppflyerAPOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<AppflyerAPIOperation, AppflyerAPInput, AppflyerAPOutput>();
        request.API!.input.appsflyer_info = appflyerInfo;
        request.Request(output => onSuccess?.Invoke(output), error => onFail?.Invoke(error));
    }

    /// <summary>32 lowercase hex digits of MD5 over the receipt word, the receipt, the product id and the sandbox flag.</summary>
    public static string ReceiptDigest(string? base64Receipt, string? productId, string sandbox) =>
        NetworkExtensions.VrelCalculateMD5Hash(ReceiptWord + base64Receipt + productId + sandbox);
}
