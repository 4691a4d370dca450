using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Ads;

/// <summary>Where the purchase controller stands with the store.</summary>
public enum VrelIAPInitializeState
{
    NotInitialized,
    Initializing,
    Initialized,
    InitializeFail,
}

/// <summary>
/// Sells coin packs through the platform store. Started once per run after a sign-in with the configured products;
/// every purchase answers exactly once on the main thread, also when it cannot be made.
/// </summary>
public sealed class VrelIAPController : Singleton<VrelIAPController>
{
    public const string ProductIdEmptyMessage = "ProductId is empty";
    public const string NotInitializedMessage = "Purchase not initialized or not initialized success";
    public const string ProductIdNotExistMessage = "ProductId is not exist";

    public VrelIAPInitializeState State { get; private set; }

    /// <summary>The store stand-in; the desktop one refuses every purchase.</summary>
    public IAppStore Store { get; set; } = new DesktopStore();

    public void StartInitialization(List<VrelUnityIAPConfigModel>? products, Action<bool>? onResult)
    {
        if (State is VrelIAPInitializeState.Initializing or VrelIAPInitializeState.Initialized)
            return;
        State = VrelIAPInitializeState.Initializing;
        Store.Initialize(products ?? [], ok =>
        {
            State = ok ? VrelIAPInitializeState.Initialized : VrelIAPInitializeState.InitializeFail;
            onResult?.Invoke(ok);
        });
    }

    /// <summary>Starts a purchase and returns at once; <paramref name="handler"/> is called once on the main thread.</summary>
    public void PurchaseWithProductId(string? productId, PurchaseResultHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (string.IsNullOrEmpty(productId))
        {
            Answer(handler, VrelIAPPurchaseErrorCode.ProductIDIsEmpty, ProductIdEmptyMessage);
            return;
        }

        if (State != VrelIAPInitializeState.Initialized)
        {
            var code = State switch
            {
                VrelIAPInitializeState.NotInitialized => VrelIAPPurchaseErrorCode.IAPNotInitialize,
                VrelIAPInitializeState.Initializing => VrelIAPPurchaseErrorCode.IAPIsInitializing,
                VrelIAPInitializeState.InitializeFail => VrelIAPPurchaseErrorCode.IAPInitializeFail,
                _ => VrelIAPPurchaseErrorCode.Unknown,
            };
            Answer(handler, code, NotInitializedMessage);
            return;
        }

        if (!Store.HasProduct(productId))
        {
            Answer(handler, VrelIAPPurchaseErrorCode.ProductIDNotExist, ProductIdNotExistMessage);
            return;
        }

        Store.Purchase(productId, handler);
    }

    /// <summary>A new run starts with purchases uninitialised.</summary>
    public void Reset()
    {
        State = VrelIAPInitializeState.NotInitialized;
        Store = new DesktopStore();
    }

    // "At once" still means on the main thread: callers on a worker get the answer with the next frame.
    private static void Answer(PurchaseResultHandler handler, VrelIAPPurchaseErrorCode code, string message) =>
        World.Current.Dispatcher.RunOrPost(() => handler(VrelIAPPurchaseResult.Fail(code, message), null));
}
