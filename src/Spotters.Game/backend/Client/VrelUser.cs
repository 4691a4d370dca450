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
}
