/*
 * Keeps per-user side data in six SQLite tables, which the constructor creates when they are
 * absent. The public methods supply only SQL, parameter values and a row mapping: writes go
 * through Run, which gives back the affected row count, and queries go through Read, which fills a
 * list before its connection closes. The connection string is the sole field, so all state lives
 * in the database and each call opens and disposes its own connection. What counts as a duplicate
 * is set by the primary keys, and each insert's conflict clause decides whether it replaces or is
 * ignored.
 */
using Microsoft.Data.Sqlite;

namespace Spotters.Server.Backend;

/// <summary>
/// What the backend's less used operations keep, in the users' database file: feedback, game-event scores, data
/// uploads, wallet cards, bonus claims and check-ins. Every statement is parameterised.
/// </summary>
public sealed class SideStore
{
    private readonly string _connectionString;

    public SideStore(string path)
    {
        // Prepare comes first because the string it returns is what every later Open needs.
        _connectionString = SqliteFile.Prepare(path);
        using var connection = SqliteFile.Open(_connectionString);
        // IF NOT EXISTS makes this harmless on an existing database, but it also leaves existing
        // tables as they are: a column added here would not appear in a file created earlier.
        SqliteFile.Execute(connection, """
            CREATE TABLE IF NOT EXISTS feedback (
                seq INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, device_model TEXT, message TEXT, timestamp INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS event_scores (
                event_id TEXT NOT NULL, sub_event_id TEXT NOT NULL, user_id TEXT NOT NULL, score_number_part TEXT, score_unit_part TEXT,
                score REAL NOT NULL, has_got_reward INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (event_id, sub_event_id, user_id));
            CREATE TABLE IF NOT EXISTS uploads (
                user_id TEXT NOT NULL, kind TEXT NOT NULL, sns_id TEXT, name TEXT, data TEXT, PRIMARY KEY (user_id, kind));
            CREATE TABLE IF NOT EXISTS wallet_cards (
                user_id TEXT NOT NULL, card_timestamp INTEGER NOT NULL, currency TEXT, worth TEXT, card_type TEXT, status TEXT, claim_code TEXT,
                PRIMARY KEY (user_id, card_timestamp));
            CREATE TABLE IF NOT EXISTS bonus_claims (user_id TEXT NOT NULL, bonus_timestamp INTEGER NOT NULL, PRIMARY KEY (user_id, bonus_timestamp));
            CREATE TABLE IF NOT EXISTS check_ins (user_id TEXT NOT NULL, day INTEGER NOT NULL, PRIMARY KEY (user_id, day));
            """);
    }

    public sealed record Feedback(string? Message, long Timestamp);

    /// <summary>
    /// Only Value is compared and sorted; the two text parts are stored and returned untouched.
    /// HasGotReward is 0 until MarkRewardClaimed sets it to 1.
    /// </summary>
    public sealed record Score(string UserId, string? NumberPart, string? UnitPart, double Value, int HasGotReward);

    /// <summary>
    /// Timestamp is the second half of the table's key, so it identifies a card within one user.
    /// </summary>
    public sealed record Card(int Timestamp, string? Currency, string? Worth, string? CardType, string? Status, string? ClaimCode);

    public void AddFeedback(string userId, string? deviceModel, string? message, long nowMs) =>
        Run("INSERT INTO feedback (user_id, device_model, message, timestamp) VALUES ($u, $d, $m, $t);", ("$u", userId), ("$d", deviceModel), ("$m", message), ("$t", nowMs));

    /// <summary>
    /// Sorted by the autoincrement seq, so entries keep insertion order even when their timestamps
    /// are equal or run backwards.
    /// </summary>
    public List<Feedback> FeedbackOf(string userId) =>
        Read("SELECT message, timestamp FROM feedback WHERE user_id = $u ORDER BY seq;", r => new Feedback(Text(r, 0), r.GetInt64(1)), ("$u", userId));

    /// <summary>Keeps the better of the stored and the new score; true when the new one is better.</summary>
    public bool SubmitScore(string eventId, string subEventId, string userId, string? numberPart, string? unitPart, double value)
    {
        // Loads all scores of the sub-event and picks the user's row. With 120 stored, submitting
        // 120 returns false and writes nothing, while 121 replaces it; a user with no row yet is
        // stored whatever the value.
        var old = ScoresOf(eventId, subEventId).FirstOrDefault(s => string.Equals(s.UserId, userId, StringComparison.Ordinal));
        if (old is not null && old.Value >= value)
            return false;
        // The update leaves has_got_reward out on purpose of the key's conflict branch: a reward
        // already claimed stays claimed after a better score, and a new row starts at the default
        // 0.
        Run("""
            INSERT INTO event_scores (event_id, sub_event_id, user_id, score_number_part, score_unit_part, score) VALUES ($e, $s, $u, $n, $x, $v)
            ON CONFLICT (event_id, sub_event_id, user_id) DO UPDATE SET score_number_part = $n, score_unit_part = $x, score = $v;
            """, ("$e", eventId), ("$s", subEventId), ("$u", userId), ("$n", numberPart), ("$x", unitPart), ("$v", value));
        return true;
    }

    /// <summary>Best first.</summary>
    public List<Score> ScoresOf(string eventId, string subEventId) =>
        Read(
            "SELECT user_id, score_number_part, score_unit_part, score, has_got_reward FROM event_scores WHERE event_id = $e AND sub_event_id = $s ORDER BY score DESC, user_id;",
            r => new Score(r.GetString(0), Text(r, 1), Text(r, 2), r.GetDouble(3), r.GetInt32(4)),
            ("$e", eventId),
            ("$s", subEventId));

    /// <summary>
    /// The filter has no sub-event, so every row the user has under this event is marked. With no
    /// such row nothing changes and no error is raised.
    /// </summary>
    public void MarkRewardClaimed(string eventId, string userId) =>
        Run("UPDATE event_scores SET has_got_reward = 1 WHERE event_id = $e AND user_id = $u;", ("$e", eventId), ("$u", userId));

    /// <summary>
    /// A second upload of the same kind overwrites the whole row, so a null argument erases the
    /// value stored before.
    /// </summary>
    public void PutUpload(string userId, string kind, string? snsId, string? name, string? data) =>
        Run("""
            INSERT INTO uploads (user_id, kind, sns_id, name, data) VALUES ($u, $k, $s, $n, $d)
            ON CONFLICT (user_id, kind) DO UPDATE SET sns_id = $s, name = $n, data = $d;
            """, ("$u", userId), ("$k", kind), ("$s", snsId), ("$n", name), ("$d", data));

    /// <summary>
    /// Matches only uploads of kind 'account'. Null means either that no row matched or that the
    /// row holds no data.
    /// </summary>
    public string? UploadBySns(string snsId) =>
        Read("SELECT data FROM uploads WHERE sns_id = $s AND kind = 'account' LIMIT 1;", r => Text(r, 0), ("$s", snsId)).FirstOrDefault();

    /// <summary>
    /// The two filters form the primary key, so at most one row comes back; a missing row and a
    /// null data column both give null.
    /// </summary>
    public string? Upload(string userId, string kind) =>
        Read("SELECT data FROM uploads WHERE user_id = $u AND kind = $k;", r => Text(r, 0), ("$u", userId), ("$k", kind)).FirstOrDefault();

    /// <summary>
    /// A card with the same user and timestamp is replaced in full, so adding it again with a new
    /// status works as an update.
    /// </summary>
    public void AddCard(string userId, Card card) =>
        Run(
            "INSERT OR REPLACE INTO wallet_cards (user_id, card_timestamp, currency, worth, card_type, status, claim_code) VALUES ($u, $t, $c, $w, $k, $s, $x);",
            ("$u", userId),
            ("$t", card.Timestamp),
            ("$c", card.Currency),
            ("$w", card.Worth),
            ("$k", card.CardType),
            ("$s", card.Status),
            ("$x", card.ClaimCode));

    /// <summary>
    /// The reader indexes in the mapping follow the SELECT order, so both must change together.
    /// </summary>
    public List<Card> CardsOf(string userId) =>
        Read(
            "SELECT card_timestamp, currency, worth, card_type, status, claim_code FROM wallet_cards WHERE user_id = $u ORDER BY card_timestamp;",
            r => new Card(r.GetInt32(0), Text(r, 1), Text(r, 2), Text(r, 3), Text(r, 4), Text(r, 5)),
            ("$u", userId));

    /// <summary>True the first time this feed's reward is claimed.</summary>
    public bool ClaimBonus(string userId, long bonusTimestamp) =>
        Run("INSERT OR IGNORE INTO bonus_claims (user_id, bonus_timestamp) VALUES ($u, $b);", ("$u", userId), ("$b", bonusTimestamp)) == 1;

    /// <summary>True the first time on this UTC day.</summary>
    public bool CheckIn(string userId, long day) =>
        Run("INSERT OR IGNORE INTO check_ins (user_id, day) VALUES ($u, $d);", ("$u", userId), ("$d", day)) == 1;

    /// <summary>
    /// Returns the number of rows changed. ClaimBonus and CheckIn depend on it: a fresh insert
    /// gives 1, an ignored duplicate 0. Nulls are bound as DBNull because the provider refuses a
    /// parameter without a value.
    /// </summary>
    private int Run(string sql, params (string Name, object? Value)[] values)
    {
        using var connection = SqliteFile.Open(_connectionString);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Calls row once per record while the reader is open, so the callback must copy its values out
    /// and not keep the reader. No match gives an empty list, not null.
    /// </summary>
    private List<T> Read<T>(string sql, Func<SqliteDataReader, T> row, params (string Name, object? Value)[] values)
    {
        using var connection = SqliteFile.Open(_connectionString);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        using var reader = command.ExecuteReader();
        var list = new List<T>();
        while (reader.Read())
            list.Add(row(reader));
        return list;
    }

    /// <summary>
    /// GetString throws on a NULL column, so nullable columns are read through here and NOT NULL
    /// ones directly.
    /// </summary>
    private static string? Text(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
