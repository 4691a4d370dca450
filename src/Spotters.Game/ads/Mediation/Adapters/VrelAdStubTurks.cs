namespace Spotters.Game.VrelMonetizationAds.Adapters;

/// <summary>A network kept in the configuration but with no SDK in the game: its entries are never requested.</summary>
public sealed class VrelAdSenTurk : VrelAdTurk
{
    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.sen;
}

/// <summary>A network kept in the configuration but with no SDK in the game: its entries are never requested.</summary>
public sealed class VrelAdBytedanceUnionTurk : VrelAdTurk
{
    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.bytedance_union;
}
