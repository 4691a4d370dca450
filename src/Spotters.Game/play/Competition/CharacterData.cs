namespace Spotters.Game.Play.Competition;

/// <summary>Who a competitor is: the player (id 0) or an opponent with its identity's user id, and its seat.</summary>
public sealed class CharacterData
{
    public const int SelfPlayerId = 0;

    /// <summary>An opponent's head picture comes from its social id.</summary>
    public const int NoHeadId = -1;

    private readonly int _characterId;
    private readonly string _characterName;
    private readonly int _characterHeadId;
    private readonly string _snsId;

    public CharacterData(int characterId, string? characterName, int characterHeadId, string? snsId)
    {
        _characterId = characterId;
        _characterName = characterName ?? string.Empty;
        _characterHeadId = characterHeadId;
        _snsId = snsId ?? string.Empty;
    }

    /// <summary>The same identity with a level score of 0.</summary>
    public CharacterData(CharacterData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _characterId = other._characterId;
        _characterName = other._characterName;
        _characterHeadId = other._characterHeadId;
        _snsId = other._snsId;
    }

    public int CharacterId => _characterId;

    public string CharacterName => _characterName;

    public int CharacterHead => _characterHeadId;

    public string SnsId => _snsId;

    public bool IsSelfPlayer => _characterId == SelfPlayerId;

    /// <summary>0 for the player, 1 to n for the opponents in creation order.</summary>
    public int CharacterIndex { get; set; }

    /// <summary>The level score as of the last settlement.</summary>
    public int LevelScore { get; set; }
}
