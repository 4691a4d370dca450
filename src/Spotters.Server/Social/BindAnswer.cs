namespace Spotters.Server.Social;

/// <summary>What the backend answers a bind with, set through the test hooks: the account as bound, a refusal, or
/// a reply whose sns_id the game cannot use (none, or one with an extra "_").</summary>
public enum BindAnswer
{
    Bound,
    Refused,
    NoSnsId,
    ExtraUnderscore,
}
