/*
 * Turns the attribution SDK's callbacks into info log lines with a common prefix. Two callbacks go
 * further: conversion data is handed to MonetizationAppsFlyerManager, and a generated store link
 * is passed to OpenUrl if it is an absolute https address. Start keeps the object alive across
 * scene changes, so callbacks sent to it by name still find it.
 */
using Spotters.Engine;
using Spotters.Sdk.Attribution;

namespace Spotters.Game.MonetizationAppsFlyer;

/// <summary>Receives the attribution SDK's callbacks by object name; only the conversion data does more than log.</summary>
public sealed class AppsFlyerTrackerCallbacks : Behaviour, IAttributionCallbacks
{
    private const string Prefix = "【monetization appsflyer】";

    /// <summary>Opens a link in the platform's browser; the host sets it. Only https links are ever passed.</summary>
    public static Action<Uri>? OpenUrl { get; set; }

    public void didReceiveConversionData(string conversionData)
    {
        // Logged before the hand-over, so the raw text is on record even if the manager throws.
        Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got conversion data = " + conversionData);
        MonetizationAppsFlyerManager.Instance.didReceiveConversionData(conversionData);
    }

    public void didReceiveConversionDataWithError(string error) => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got conversion data error = " + error);

    public void didFinishValidateReceipt(string validateResult) => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got didFinishValidateReceipt  = " + validateResult);

    public void didFinishValidateReceiptWithError(string error) => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got idFinishValidateReceiptWithError error = " + error);

    public void onAppOpenAttribution(string validateResult) => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got onAppOpenAttribution  = " + validateResult);

    public void onAppOpenAttributionFailure(string error) => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got onAppOpenAttributionFailure error = " + error);

    public void onInAppBillingSuccess() => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got onInAppBillingSuccess succcess");

    public void onInAppBillingFailure(string error) => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: got onInAppBillingFailure error = " + error);

    public void onInviteLinkGenerated(string link) => Log.Info(Prefix + "AppsFlyerTrackerCallbacks:: generated userInviteLink " + link);

    /// <summary>The link comes from outside; anything but an absolute https address is dropped.</summary>
    public void onOpenStoreLinkGenerated(string link)
    {
        // Written before the check, so a dropped link can still be read in the log.
        Log.Info(Prefix + "onOpenStoreLinkGenerated:: generated store link " + link);
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && string.Equals(uri.Scheme, Uri.UriSchemeHttps, StringComparison.Ordinal))
            OpenUrl?.Invoke(uri);
        else
            Log.Warning(Prefix + "store link dropped: not an https address");
    }

    protected override void Start()
    {
        World.DontDestroyOnLoad(gameObject);
        Log.Info(Prefix + "AppsFlyerTrackerCallbacks on Start");
    }
}
