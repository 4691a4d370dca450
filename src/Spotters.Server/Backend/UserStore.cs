/*
 * Stores user accounts and purchase records in two SQLite tables that the constructor creates when
 * absent. Create assigns the id and inserts a WireUser, and Find reads it back; both use the
 * UserColumns list, whose order BindUser's parameters and ReadUser's indexes have to fit. Most
 * later changes are a single UPDATE sent through Update, which reports nothing back, so changing
 * an unknown user is a silent no-op. Coin changes and purchase checks are each done inside one SQL
 * statement instead of a read followed by a write, and no user data is cached in the object.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Spotters.Server.Backend;

/// <summary>The backend's users and seen purchases, in an SQLite file under the data folder. Every statement is
/// parameterised; each call takes a pooled connection, so calls may run concurrently.</summary>
public sealed class UserStore
{
    public const string FileName = "backend.sqlite";

    /// <summary>
    /// The order is a contract: ReadUser reads by position (coins is index 3) and the VALUES list
    /// in Create repeats it. A column inserted in the middle shifts all later indexes. The device
    /// id, attribution and the two time columns are left out, so they never reach a WireUser.
    /// </summary>
    private const string UserColumns = "user_id, name, user_name, coins, country_code, email, device_token, ut, custom_group, vip_user, timezone, category, sns_id";

    private readonly string _connectionString;

    public UserStore(string dataDir)
    {
        // The class name is written in full because the property Path hides it inside this type.
        Path = System.IO.Path.Combine(dataDir, FileName);
        _connectionString = SqliteFile.Prepare(Path);
        using var connection = Open();
        // Purchases are keyed by transaction id alone, not by user and transaction, so one
        // transaction can be recorded once across all users.
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS users (
                user_id TEXT PRIMARY KEY NOT NULL,
                name TEXT, user_name TEXT, coins INTEGER NOT NULL DEFAULT 0, country_code TEXT, email TEXT,
                device_token TEXT, ut TEXT, custom_group TEXT, vip_user INTEGER NOT NULL DEFAULT 0,
                timezone INTEGER NOT NULL DEFAULT 0, category TEXT, sns_id TEXT,
                device_id TEXT, appsflyer_info TEXT, created_ms INTEGER NOT NULL, last_seen_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS purchases (
                transaction_id TEXT PRIMARY KEY NOT NULL, user_id TEXT NOT NULL, product_id TEXT, created_ms INTEGER NOT NULL);
            """);
    }

    public string Path { get; }

    /// <summary>A new id of 22 URL-safe characters ([A-Za-z0-9_-]), so the game can append it to routes unescaped.</summary>
    public static string NewUserId() => Base64Url(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// Swaps the two Base64 characters that are unsafe in URLs and drops the padding. The bytes FB
    /// FF give "+/8=", which becomes "-_8"; 16 bytes give 24 characters, of which two are padding,
    /// hence 22.
    /// </summary>
    public static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Changes the object passed in and returns that same instance; any user_id it already held is
    /// overwritten.
    /// </summary>
    public WireUser Create(WireUser user, string? deviceId, long nowMs)
    {
        user.user_id = NewUserId();
        using var connection = Open();
        using var command = connection.CreateCommand();
        // Only the constant column list is interpolated; values are bound. $now is used twice, so
        // a new user's creation and last-seen times are equal.
        command.CommandText = $"""
            INSERT INTO users ({UserColumns}, device_id, created_ms, last_seen_ms)
            VALUES ($user_id, $name, $user_name, $coins, $country_code, $email, $device_token, $ut, $custom_group,
                    $vip_user, $timezone, $category, $sns_id, $device_id, $now, $now);
            """;
        BindUser(command, user);
        command.Parameters.AddWithValue("$device_id", (object?)deviceId ?? DBNull.Value);
        command.Parameters.AddWithValue("$now", nowMs);
        command.ExecuteNonQuery();
        return user;
    }

    /// <summary>
    /// The id is the primary key, so at most one row matches; an unknown id gives null.
    /// </summary>
    public WireUser? Find(string userId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {UserColumns} FROM users WHERE user_id = $user_id;";
        command.Parameters.AddWithValue("$user_id", userId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadUser(reader) : null;
    }

    /// <summary>
    /// Writes the time as given, even if it is earlier than the stored one, whereas TouchMany keeps
    /// the later of the two.
    /// </summary>
    public void Touch(string userId, long nowMs) =>
        Update("UPDATE users SET last_seen_ms = $now WHERE user_id = $user_id;", userId, ("$now", nowMs));

    /// <summary>Several last-seen times in one transaction: one disk flush for all of them.</summary>
    public void TouchMany(IReadOnlyCollection<(string UserId, long NowMs)> touches)
    {
        // An empty batch returns before a connection or transaction is opened.
        if (touches.Count == 0)
            return;
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // The two-argument MAX is evaluated per row, so the order of touches does not matter: with
        // 5000 stored, 4000 leaves 5000 and 6000 raises it.
        command.CommandText = "UPDATE users SET last_seen_ms = MAX(last_seen_ms, $now) WHERE user_id = $user_id;";
        // The parameters are added once and only their values change in the loop, so one command
        // serves all rows.
        var id = command.Parameters.Add("$user_id", SqliteType.Text);
        var now = command.Parameters.Add("$now", SqliteType.Integer);
        foreach (var (userId, nowMs) in touches)
        {
            id.Value = userId;
            now.Value = nowMs;
            command.ExecuteNonQuery();
        }

        // Disposing the transaction without this call rolls it back, so an exception in the loop
        // leaves all the times unchanged.
        transaction.Commit();
    }

    public long? LastSeen(string userId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT last_seen_ms FROM users WHERE user_id = $user_id;";
        command.Parameters.AddWithValue("$user_id", userId);
        // SQLite integers arrive boxed as long, so a test for int would fail here. An unknown user
        // yields no value and so null.
        return command.ExecuteScalar() is long ms ? ms : null;
    }

    /// <summary>What a client may change of its own record; coins, ids, type and VIP state stay the server's.</summary>
    public void UpdateProfile(string userId, string? name, string? userName, string? category, string? customGroup) =>
        Update(
            "UPDATE users SET name = $name, user_name = $user_name, category = $category, custom_group = $custom_group WHERE user_id = $user_id;",
            userId,
            ("$name", name),
            ("$user_name", userName),
            ("$category", category),
            ("$custom_group", customGroup));

    /// <summary>
    /// Leaves user_name alone, unlike SetSnsAccount. The table puts no unique constraint on sns_id.
    /// </summary>
    public void SetSnsId(string userId, string snsId) =>
        Update("UPDATE users SET sns_id = $sns_id WHERE user_id = $user_id;", userId, ("$sns_id", snsId));

    /// <summary>Whether some user is bound to the social account <paramref name="snsId"/>.</summary>
    public bool HasSnsId(string snsId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM users WHERE sns_id = $sns_id LIMIT 1;";
        command.Parameters.AddWithValue("$sns_id", snsId);
        // The query selects the literal 1, so a non-null result can only mean that a row matched.
        return command.ExecuteScalar() is not null;
    }

    /// <summary>
    /// Both columns change in one statement, so a concurrent reader cannot see the new id beside
    /// the old name.
    /// </summary>
    public void SetSnsAccount(string userId, string snsId, string userName) =>
        Update("UPDATE users SET sns_id = $sns_id, user_name = $user_name WHERE user_id = $user_id;", userId, ("$sns_id", snsId), ("$user_name", userName));

    /// <summary>
    /// Stores NULL, which no equality test matches, so HasSnsId stops finding this user.
    /// </summary>
    public void ClearSnsId(string userId) =>
        Update("UPDATE users SET sns_id = NULL WHERE user_id = $user_id;", userId);

    /// <summary>The VIP level a client reports of itself (the game keeps it for the leaderboard rows).</summary>
    public void SetVip(string userId, int level) =>
        Update("UPDATE users SET vip_user = $vip WHERE user_id = $user_id;", userId, ("$vip", level));

    /// <summary>Adds <paramref name="delta"/> coins (negative to take them) in one statement, so concurrent calls add up.</summary>
    public void AddCoins(string userId, int delta) =>
        Update("UPDATE users SET coins = coins + $delta WHERE user_id = $user_id;", userId, ("$delta", delta));

    /// <summary>
    /// A null info erases the stored text.
    /// </summary>
    public void SetAttribution(string userId, string? info) =>
        Update("UPDATE users SET appsflyer_info = $info WHERE user_id = $user_id;", userId, ("$info", info));

    public string? Attribution(string userId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT appsflyer_info FROM users WHERE user_id = $user_id;";
        command.Parameters.AddWithValue("$user_id", userId);
        // The cast turns both a missing row and a NULL column (DBNull) into null, so callers
        // cannot tell the two apart.
        return command.ExecuteScalar() as string;
    }

    /// <summary>Records a purchase; false when its transaction was seen before.</summary>
    public bool RecordPurchase(string transactionId, string userId, string? productId, long nowMs)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT OR IGNORE INTO purchases (transaction_id, user_id, product_id, created_ms)
            VALUES ($transaction_id, $user_id, $product_id, $now);
            """;
        command.Parameters.AddWithValue("$transaction_id", transactionId);
        command.Parameters.AddWithValue("$user_id", userId);
        command.Parameters.AddWithValue("$product_id", (object?)productId ?? DBNull.Value);
        command.Parameters.AddWithValue("$now", nowMs);
        // One row means the transaction is new. A repeated id is ignored and counts 0, even with
        // another user or product, and the first record stays as it was.
        return command.ExecuteNonQuery() == 1;
    }

    public int CountUsers()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users;";
        // COUNT arrives as a long; the conversion throws, and does not wrap, if the count exceeds
        // an int.
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Binds $user_id itself, so the SQL must use that name and callers must not pass it again in
    /// values. Null values are stored as NULL, and the affected row count is discarded.
    /// </summary>
    private void Update(string sql, string userId, params (string Name, object? Value)[] values)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$user_id", userId);
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs on the caller's connection and leaves it open; the text may hold several statements, as
    /// the schema does.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Binds one parameter for each name in UserColumns; Create adds the rest. The casts to object
    /// are needed because string and DBNull share no type for the ?? operator. user_id has no null
    /// fallback, so it must be set first.
    /// </summary>
    private static void BindUser(SqliteCommand command, WireUser user)
    {
        command.Parameters.AddWithValue("$user_id", user.user_id);
        command.Parameters.AddWithValue("$name", (object?)user.name ?? DBNull.Value);
        command.Parameters.AddWithValue("$user_name", (object?)user.user_name ?? DBNull.Value);
        command.Parameters.AddWithValue("$coins", user.coins);
        command.Parameters.AddWithValue("$country_code", (object?)user.country_code ?? DBNull.Value);
        command.Parameters.AddWithValue("$email", (object?)user.email ?? DBNull.Value);
        command.Parameters.AddWithValue("$device_token", (object?)user.device_token ?? DBNull.Value);
        command.Parameters.AddWithValue("$ut", (object?)user.ut ?? DBNull.Value);
        command.Parameters.AddWithValue("$custom_group", (object?)user.custom_group ?? DBNull.Value);
        command.Parameters.AddWithValue("$vip_user", user.vip_user);
        command.Parameters.AddWithValue("$timezone", user.timezone);
        command.Parameters.AddWithValue("$category", (object?)user.category ?? DBNull.Value);
        command.Parameters.AddWithValue("$sns_id", (object?)user.sns_id ?? DBNull.Value);
    }

    /// <summary>
    /// first_signup_user has no column, so it is 0 on every user read back. The id and the integer
    /// columns are NOT NULL and are read directly; the nullable texts go through Text.
    /// </summary>
    private static WireUser ReadUser(SqliteDataReader r) => new()
    {
        user_id = r.GetString(0),
        name = Text(r, 1),
        user_name = Text(r, 2),
        coins = r.GetInt32(3),
        country_code = Text(r, 4),
        email = Text(r, 5),
        device_token = Text(r, 6),
        ut = Text(r, 7),
        custom_group = Text(r, 8),
        vip_user = r.GetInt32(9),
        timezone = r.GetInt32(10),
        category = Text(r, 11),
        sns_id = Text(r, 12),
    };

    private static string? Text(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
