using Spotters.Sdk.Store;

namespace Spotters.Game.Ads;

/// <summary>Why a purchase ended as it did; 0 to 7 are the store's own failure reasons.</summary>
public enum VrelIAPPurchaseErrorCode
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
    IAPNotInitialize = 100,
    IAPIsInitializing = 101,
    IAPInitializeFail = 102,
    SKUIsEmpty = 103,
    ProductIDIsEmpty = 104,
    ProductIDNotExist = 105,
    InvalidReceipt = 106,
    PurchaseSuccess = 1000,
}

/// <summary>The end of one purchase request.</summary>
public readonly record struct VrelIAPPurchaseResult(bool Result, VrelIAPPurchaseErrorCode ErrorCode, string? ErrorMessage)
{
    public static VrelIAPPurchaseResult OKResult() => new(true, VrelIAPPurchaseErrorCode.PurchaseSuccess, null);

    public static VrelIAPPurchaseResult Fail(VrelIAPPurchaseErrorCode code, string message) => new(false, code, message);

    public override string ToString() => "Result : " + Result + "; ErrorCode : " + ErrorCode + "; ErrorMessage : " + ErrorMessage;
}

/// <summary>How purchases stand with the store.</summary>
public enum VrelIAPInitializeStatu
{
    NoneInitialize = 0,
    IsInitializing = 1,
    InitializeFail = 2,
    InitializeSuccess = 3,
}

/// <summary>Declared for a server that would own purchases; nothing uses it.</summary>
public enum VrelUnityIAPServerRole
{
    None = 0,
    FullControl = 1,
    OnlyCheckReceipt = 2,
}

public delegate void InitializeResultHandler(VrelIAPInitializeStatu statu, string? msg);

/// <summary>Called once, on the main thread, with the result and the store's product (none for a refusal).</summary>
public delegate void PurchaseResultHandler(VrelIAPPurchaseResult result, Product? product);

public delegate void RestoreResultHandler(bool success, string? msg);
