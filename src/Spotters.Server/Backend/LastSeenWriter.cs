using System.Collections.Concurrent;

namespace Spotters.Server.Backend;

/// <summary>
/// Keeps the sign-ins' last-seen times off the reply's path: each sign-in only notes its time, and one writer puts
/// every noted time into the database in a single transaction about once a second. A crash loses at most that
/// second of last-seen times, which nothing but bookkeeping reads.
/// </summary>
public sealed class LastSeenWriter : IAsyncDisposable
{
    private readonly UserStore _users;
    private readonly ConcurrentDictionary<string, long> _pending = new(StringComparer.Ordinal);
    private readonly PeriodicTimer _timer;
    private readonly Task _loop;
    private readonly Lock _writeLock = new();

    public LastSeenWriter(UserStore users, TimeSpan interval)
    {
        _users = users;
        _timer = new PeriodicTimer(interval);
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Notes a sign-in; the later of two times for one user wins.</summary>
    public void Note(string userId, long nowMs) =>
        _pending.AddOrUpdate(userId, nowMs, (_, old) => Math.Max(old, nowMs));

    /// <summary>Writes every time noted so far.</summary>
    public void Flush()
    {
        lock (_writeLock)
        {
            if (_pending.IsEmpty)
                return;
            var batch = new List<(string, long)>();
            foreach (var id in _pending.Keys)
            {
                if (_pending.TryRemove(id, out var ms))
                    batch.Add((id, ms));
            }

            try
            {
                _users.TouchMany(batch);
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // Put them back for the next round rather than lose them; a newer time noted meanwhile wins.
                foreach (var (id, ms) in batch)
                    Note(id, ms);
                throw;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _timer.Dispose();
        await _loop.ConfigureAwait(false);
        try
        {
            Flush();
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // Going away: nothing is left to retry with.
        }
    }

    private async Task LoopAsync()
    {
        while (await _timer.WaitForNextTickAsync().ConfigureAwait(false))
        {
            try
            {
                Flush();
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // A busy or full disk: the times stay noted and the next tick tries again.
            }
        }
    }
}
