namespace Spotters.Game.Play.Competition;

/// <summary>Seated characters of one group with their settlements by round; the player always sits first in its group.</summary>
public sealed class CompetitionGroup(int groupId, int groupCapacity)
{
    private readonly List<CharacterBase> _characters = new(groupCapacity);
    private readonly Dictionary<int, CompetitionResult> _levelRoundCompetitionResults = [];
    private readonly int _groupCapacity = groupCapacity;
    private readonly int _groupId = groupId;

    // Settlement order, kept to sort without allocating.
    private readonly List<CharacterBase> _ranked = new(groupCapacity);

    public int GroupId => _groupId;

    public int GroupCapacity => _groupCapacity;

    public bool GroupFull => _characters.Count == _groupCapacity;

    /// <summary>Characters not eliminated.</summary>
    public int CharacterNum
    {
        get
        {
            var n = 0;
            foreach (var c in _characters)
            {
                if (!c.Obsolete)
                    n++;
            }

            return n;
        }
    }

    public IReadOnlyList<CharacterBase> Characters => _characters;

    public void AddCharacter(CharacterBase character) => _characters.Add(character);

    public CharacterBase? GetCharacter(int characterId)
    {
        foreach (var c in _characters)
        {
            if (c.CharacterData.CharacterId == characterId)
                return c;
        }

        return null;
    }

    public bool Contains(CharacterBase character) => _characters.Contains(character);

    /// <summary>Only for a settled round.</summary>
    public CompetitionResult? GetCompetitionResult(int roundIndex) => _levelRoundCompetitionResults.GetValueOrDefault(roundIndex);

    /// <summary>The lowest level score, seat 0 taking part always; the earlier seat on ties.</summary>
    public CharacterBase? GetMinScoreCharacter(bool ignoreObsolete)
    {
        if (_characters.Count == 0)
            return null;
        var min = _characters[0];
        for (var i = 1; i < _characters.Count; i++)
        {
            var c = _characters[i];
            if (ignoreObsolete && c.Obsolete)
                continue;
            if (c.CharacterData.LevelScore < min.CharacterData.LevelScore)
                min = c;
        }

        return min;
    }

    /// <summary>The highest level score over all seats, the earlier seat on ties.</summary>
    public CharacterBase? GetMaxScoreCharacter() => GetMaxScoreCharacter(out _);

    public CharacterBase? GetMaxScoreCharacter(out int index)
    {
        index = -1;
        CharacterBase? max = null;
        for (var i = 0; i < _characters.Count; i++)
        {
            var c = _characters[i];
            if (max is null || c.CharacterData.LevelScore > max.CharacterData.LevelScore)
            {
                max = c;
                index = i;
            }
        }

        return max;
    }

    /// <summary>
    /// Settles the round: ranks the characters still in by level score, gives the later of two tied lowest one point
    /// through <paramref name="tieBreak"/> (which answers the new score), then stores the winner and the eliminated.
    /// </summary>
    public CompetitionResult SettlementLevelRound(int roundIndex, Func<CharacterBase, int> tieBreak)
    {
        ArgumentNullException.ThrowIfNull(tieBreak);
        _ranked.Clear();
        foreach (var c in _characters)
        {
            if (!c.Obsolete)
                _ranked.Add(c);
        }

        // Insertion sort: stable, so equal scores keep seating order.
        for (var i = 1; i < _ranked.Count; i++)
        {
            var item = _ranked[i];
            var j = i - 1;
            while (j >= 0 && _ranked[j].CharacterData.LevelScore > item.CharacterData.LevelScore)
            {
                _ranked[j + 1] = _ranked[j];
                j--;
            }

            _ranked[j + 1] = item;
        }

        if (_ranked.Count >= 2 && _ranked[0].CharacterData.LevelScore == _ranked[1].CharacterData.LevelScore)
            _ranked[1].CharacterData.LevelScore = tieBreak(_ranked[1]);

        var eliminated = GetMinScoreCharacter(true);
        var winner = GetMaxScoreCharacter();
        var result = new CompetitionResult
        {
            WinPlayerId = winner?.CharacterData.CharacterId ?? 0,
            SelfPlayerWin = winner is Player,
            SelfEliminated = eliminated is Player,
            EliminatedCharacter = eliminated,
            WinCharacter = winner,
            LevelRoundIndex = roundIndex,
        };
        _levelRoundCompetitionResults[roundIndex] = result;
        return result;
    }
}
