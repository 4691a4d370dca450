namespace Spotters.Game.Ads;

/// <summary>Why a purchase did not go through.</summary>
public enum VrelIAPPurchaseErrorCode
{
    None = 0,
    Unknown = 7,
    IAPNotInitialize = 100,
    IAPIsInitializing = 101,
    IAPInitializeFail = 102,
    ProductIDIsEmpty = 104,
    ProductIDNotExist = 105,
}

/// <summary>The end of one purchase.</summary>
public sealed record VrelIAPPurchaseResult(bool Result, VrelIAPPurchaseErrorCode ErrorCode, string ErrorMessage)
{
    public static VrelIAPPurchaseResult Success { get; } = new(true, VrelIAPPurchaseErrorCode.None, string.Empty);

    public static VrelIAPPurchaseResult Fail(VrelIAPPurchaseErrorCode code, string message) => new(false, code, message);
}

/// <summary>Called once, on the main thread, with the result and the purchased product (none on failure).</summary>
public delegate void PurchaseResultHandler(VrelIAPPurchaseResult result, Tracker.IPurchasedProduct? product);
