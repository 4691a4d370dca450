namespace Spotters.Sdk.Social;

/// <summary>How the desktop social SDK behaves: its login mode, the seed of its made-up account, and the secret its
/// tokens are signed with (shared with the local server).</summary>
public sealed class SocialSdkOptions
{
    public SocialLoginMode LoginMode { get; set; } = SocialLoginMode.Ask;

    public int Seed { get; init; } = 20260309;

    public string TokenSecret { get; init; } = string.Empty;
}
