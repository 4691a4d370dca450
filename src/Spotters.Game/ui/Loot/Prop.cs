namespace Spotters.Game.UI.Loot;

/// <summary>The counter a pending display offset holds back; only coins and experience carry offsets.</summary>
public enum Prop
{
    Coins = 1,
    Exp = 10,
    Chapter = 11,
}
