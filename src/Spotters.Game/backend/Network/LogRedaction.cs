using System.Text.RegularExpressions;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>Keeps signatures, tokens and keys out of the log lines.</summary>
public static partial class LogRedaction
{
    private const string Hidden = "***";

    /// <summary>The URL with the value of its <c>accesskey</c> hidden.</summary>
    public static string Url(string url) => AccessKey().Replace(url, "${k}" + Hidden);

    /// <summary>JSON text with the values of secret-bearing members hidden.</summary>
    public static string Body(string? json) => json is null ? string.Empty : SecretMember().Replace(json, "${k}\"" + Hidden + "\"");

    [GeneratedRegex("(?<k>accesskey=)[^&#]*", RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture)]
    private static partial Regex AccessKey();

    [GeneratedRegex("(?<k>\"(?:auth_token|sec|data|purchase_token|DQJ_OIU_ZXE_MTUKWEJGF|appsflyer_info|email|device_token)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture)]
    private static partial Regex SecretMember();
}
