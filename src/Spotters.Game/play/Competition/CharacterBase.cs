namespace Spotters.Game.Play.Competition;

/// <summary>One competitor of the level.</summary>
public abstract class CharacterBase(CharacterData characterData)
{
    private readonly CharacterData _characterData = characterData ?? throw new ArgumentNullException(nameof(characterData));

    public CharacterData CharacterData => _characterData;

    /// <summary>Eliminated; such a character is no longer ticked, started or moved to a new round.</summary>
    public bool Obsolete { get; set; }
}

/// <summary>The player.</summary>
public sealed class Player(CharacterData characterData) : CharacterBase(characterData);
