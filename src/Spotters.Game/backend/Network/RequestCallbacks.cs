namespace Spotters.Game.VrelUnityNetwork;

/// <summary>Called with the reply record of a successful backend call.</summary>
public delegate void RequestSuccess<in T>(T output);

/// <summary>Called with the failure of a backend call.</summary>
public delegate void RequestFail(NetworkError error);
