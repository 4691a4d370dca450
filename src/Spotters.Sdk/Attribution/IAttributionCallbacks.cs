/*
 * Receives the attribution results: ConversionDelivery finds the object by name once its delay
 * runs out and passes the text to didReceiveConversionData, or drops it if the object or this
 * component is absent.
 */
namespace Spotters.Sdk.Attribution;

/// <summary>What the attribution SDK calls on the scene object named at start.</summary>
public interface IAttributionCallbacks
{
    void didReceiveConversionData(string conversionData);

    void didReceiveConversionDataWithError(string error);

    void didFinishValidateReceipt(string validateResult);

    void didFinishValidateReceiptWithError(string error);

    void onAppOpenAttribution(string validateResult);

    void onAppOpenAttributionFailure(string error);

    void onInAppBillingSuccess();

    void onInAppBillingFailure(string error);

    void onInviteLinkGenerated(string link);

    void onOpenStoreLinkGenerated(string link);
}
