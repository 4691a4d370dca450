namespace Spotters.Server.Backend;

/// <summary>The user record as the game reads it; members in wire order.</summary>
public sealed class WireUser
{
    public string? user_id;
    public string? name;
    public string? user_name;
    public int coins;
    public string? country_code;
    public string? email;
    public string? device_token;
    public string? ut;
    public int first_signup_user;
    public string? custom_group;
    public int vip_user;
    public int timezone;
    public string? category;
    public string? sns_id;

    /// <summary>A copy with another sns_id (the test hooks' odd bind replies).</summary>
    public WireUser With(string snsId)
    {
        var copy = (WireUser)MemberwiseClone();
        copy.sns_id = snsId;
        return copy;
    }
}
