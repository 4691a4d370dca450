namespace Spotters.Game.Ads;

/// <summary>Where the game shows a rewarded video; the member's name is the place's text everywhere.</summary>
public enum AdPlaceName
{
    unknown = 0,
    cd = 1,
    freecoin = 2,
    timed_challenge = 3,
}
