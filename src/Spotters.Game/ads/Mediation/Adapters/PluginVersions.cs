namespace Spotters.Game.VrelMonetizationAds.Adapters;

// The plug-ins' version marks; nothing reads them.
public static class ApplovinVersion
{
    public const string Version = "1.0.4";
}

public static class MintegralVersion
{
    public const string Version = "3.0.0";
}

public static class AppsflyerVersion
{
    public const string Version = "1.0.2";
}
