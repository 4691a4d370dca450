namespace Spotters.Game.Meta.LeaderBoard;

/// <summary>A user id and a picture address; kept for the record's shape, nothing reads it.</summary>
public sealed class LeadboardInfo
{
    public string? UserID;
    public string? AvartorUrl;
}
