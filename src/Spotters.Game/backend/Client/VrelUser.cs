namespace Spotters.Game.VrelClient;

/// <summary>The backend user record; members in wire order.</summary>
public sealed class VrelUser
{
    public string? user_id;
    public string? name;
    public string? user_name;
    public int coins;
    public string? country_code;
    public string? email;
    public string? device_token;

    /// <summary>User type code: "m", "g" or "l".</summary>
    public string? ut;
    public int first_signup_user;
    public string? custom_group;
    public int vip_user;
    public int timezone;
    public string? category;
    public string? sns_id;

    public VrelUser Clone() => (VrelUser)MemberwiseClone();

    /// <summary>
    /// An id the device can keep: it goes into every route, so it must be one path segment of plain URL characters
    /// (letters, digits, "-", ".", "_", "~"), not "." or "..", and of a sane length.
    /// </summary>
    public static bool IsUsableId(string? id) =>
        id is { Length: > 0 and <= 128 }
        && id is not ("." or "..")
        && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');
}
