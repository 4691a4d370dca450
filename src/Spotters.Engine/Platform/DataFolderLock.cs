using System.Globalization;
using System.Text;

namespace Spotters.Engine.Platform;

public enum DataFolderClaim
{
    Claimed,

    /// <summary>Another process holds the folder.</summary>
    InUse,

    /// <summary>The folder cannot be created or written (a file in its place, a read-only mount, no rights).</summary>
    Unusable,
}

/// <summary>
/// Keeps a data folder to one process for as long as it is held: two copies of the game on one folder would write
/// the same files under each other. The operating system lets go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "data.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Creates the folder when missing and claims it. On failure the lock is null and <paramref name="problem"/> says why
    /// in a few words.
    /// </summary>
    public static DataFolderLock? TryAcquire(string root, out DataFolderClaim claim, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        string path;
        try
        {
            var full = Path.GetFullPath(root);
            Directory.CreateDirectory(full);
            path = Path.Combine(full, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            claim = DataFolderClaim.Unusable;
            problem = e.Message;
            return null;
        }

        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock on the open file, refused to any other opener until it is closed.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            claim = DataFolderClaim.InUse;
            problem = "it is in use by another copy of the game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            claim = DataFolderClaim.Unusable;
            problem = e.Message;
            return null;
        }

        try
        {
            // Who holds it, for a person looking at the folder; nothing reads it back.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException e)
        {
            stream.Dispose();
            claim = DataFolderClaim.Unusable;
            problem = e.Message;
            return null;
        }

        claim = DataFolderClaim.Claimed;
        problem = null;
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream.Dispose();

    // EWOULDBLOCK from the lock on Unix, ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;
}
