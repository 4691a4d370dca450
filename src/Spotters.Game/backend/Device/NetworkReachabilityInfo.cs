namespace Spotters.Game.VrelDeviceInfo;

/// <summary>How the device reaches the network; the names are sent as they stand.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The reachability the host reports; a desktop is on a local network unless told otherwise.</summary>
public static class NetworkReachabilityInfo
{
    public static NetworkReachability Current { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
