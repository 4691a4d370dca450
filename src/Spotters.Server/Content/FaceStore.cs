using System.Collections.Concurrent;
using System.Globalization;
using Spotters.Content.Formats;
using Spotters.Content.Social;

namespace Spotters.Server.Content;

/// <summary>
/// The table users' profile pictures kept with the content, "faces/{user}.png" under the tree's root: the same PNG
/// <see cref="SocialAccounts.Picture"/> draws. A stored face is checked whole before it is served; one missing or
/// damaged is drawn at once for its request and kept. <see cref="DrawAhead"/> draws the rest on a thread of its own
/// at lowered priority, so a returning player's run finds every face on disk and never loads the drawing library.
/// </summary>
public sealed class FaceStore : IDisposable
{
    public const string Folder = "faces";

    /// <summary>Bump when the faces' drawing or encoding changes, so kept faces are drawn again.</summary>
    internal const string Version = "faces-1";

    private const string StampFile = "faces.stamp";

    // A whole 256 px face is ~35 KB; a file far beyond that is no face of ours.
    private const long MaxFileBytes = 1 << 20;

    private readonly string _root;
    private readonly int _firstUser;
    private readonly int _lastUser;
    private readonly Func<string, byte[]> _draw;
    private readonly ConcurrentDictionary<int, Lazy<byte[]>> _drawing = new();
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _lock = new();
    private bool _started;
    private volatile bool _stopped;
    private int _drawn;

    /// <param name="root">The content tree's root.</param>
    /// <param name="firstUser">The first table user <see cref="DrawAhead"/> draws (small ranges for tests).</param>
    /// <param name="lastUser">The last one.</param>
    /// <param name="draw">The drawing, <see cref="SocialAccounts.Picture"/> unless a test counts its calls.</param>
    public FaceStore(string root, int firstUser = SocialAccounts.FirstUser, int lastUser = SocialAccounts.LastUser, Func<string, byte[]>? draw = null)
    {
        _root = root;
        _firstUser = firstUser;
        _lastUser = lastUser;
        _draw = draw ?? SocialAccounts.Picture;
    }

    /// <summary>Faces drawn by this store (for a request or ahead).</summary>
    public int Drawn => Volatile.Read(ref _drawn);

    /// <summary>Completes when <see cref="DrawAhead"/> has every face on disk (at once when an earlier run had).</summary>
    public Task Finished => _finished.Task;

    /// <summary>Whether an earlier pass left every face of the range on disk.</summary>
    public bool Complete
    {
        get
        {
            try
            {
                var stamp = Path.Combine(_root, Folder, StampFile);
                return File.Exists(stamp) && string.Equals(File.ReadAllText(stamp), StampText, StringComparison.Ordinal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    private string StampText => string.Create(CultureInfo.InvariantCulture, $"{Version}|{_firstUser}-{_lastUser}");

    public string FileOf(int user) => Path.Combine(_root, Folder, user.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The face of table user <paramref name="user"/>: the stored file when it is whole, else drawn now and kept.</summary>
    public byte[] Face(int user, Action<Exception>? report = null)
    {
        if (Stored(user) is { } stored)
            return stored;

        // Requests for one face at once share one drawing; one that comes as another's ends finds its file.
        var drawing = _drawing.GetOrAdd(user, u => new Lazy<byte[]>(() => Stored(u) ?? DrawAndKeep(u, report)));
        try
        {
            return drawing.Value;
        }
        finally
        {
            _drawing.TryRemove(KeyValuePair.Create(user, drawing));
        }
    }

    /// <summary>
    /// Draws every face not on disk, one after another on a thread of lowered priority, then stamps the folder; nothing
    /// when the stamp says an earlier run did. Called once the pictures the levels need are drawn.
    /// </summary>
    public void DrawAhead(Action<Exception>? report = null)
    {
        lock (_lock)
        {
            if (_started)
                return;
            _started = true;
        }

        if (Complete)
        {
            _finished.TrySetResult();
            return;
        }

        var thread = new Thread(() => DrawAll(report)) { IsBackground = true, Name = "face drawing", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Stops <see cref="DrawAhead"/> after the face it is drawing.</summary>
    public void Dispose() => _stopped = true;

    private void DrawAll(Action<Exception>? report)
    {
        PictureDrawing.LowerThisThread();
        try
        {
            if (!ContentBuilder.HoldsTree(_root))
                throw new InvalidOperationException(_root + " holds no content tree to keep faces in");
            var stamp = Path.Combine(_root, Folder, StampFile);

            // Faces of another drawing are not ours to serve: drawn again from the first.
            if (File.Exists(stamp))
            {
                File.Delete(stamp);
                foreach (var old in Directory.EnumerateFiles(Path.Combine(_root, Folder), "*.png"))
                    File.Delete(old);
            }

            for (var user = _firstUser; user <= _lastUser; user++)
            {
                if (_stopped)
                {
                    _finished.TrySetCanceled();
                    return;
                }

                _ = Face(user, report);
            }

            // A face that could not be kept leaves the folder unstamped: the next run tries again.
            for (var user = _firstUser; user <= _lastUser; user++)
            {
                if (!File.Exists(FileOf(user)))
                    throw new IOException("face " + user.ToString(CultureInfo.InvariantCulture) + " could not be kept");
            }

            ContentBuilder.WriteWhole(stamp, System.Text.Encoding.UTF8.GetBytes(StampText));
            _finished.TrySetResult();
        }
        catch (Exception e)
        {
            // A thread of ours must not take the process down; requests still get their faces drawn.
            report?.Invoke(e);
            _finished.TrySetException(e);
        }
    }

    private byte[]? Stored(int user)
    {
        try
        {
            var file = new FileInfo(FileOf(user));
            if (!file.Exists || file.Length > MaxFileBytes)
                return null;
            var bytes = File.ReadAllBytes(file.FullName);
            return SocialAccounts.IsWholePicture(bytes) ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private byte[] DrawAndKeep(int user, Action<Exception>? report)
    {
        var png = _draw(SocialAccounts.UserAccountId(user));
        Interlocked.Increment(ref _drawn);

        // Kept only in a tree of ours: files in a folder the content has not claimed yet would stop it being built there.
        if (!ContentBuilder.HoldsTree(_root))
            return png;
        try
        {
            Directory.CreateDirectory(Path.Combine(_root, Folder));
            ContentBuilder.WriteWhole(FileOf(user), png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Served all the same; the next request draws it again.
            report?.Invoke(e);
        }

        return png;
    }
}
