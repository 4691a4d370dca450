/*
 * Keeps one enciphered record on disk and hands it back as plain text. Load reads the file,
 * deciphers it and passes the result to its callback; Save enciphers first and then writes. The
 * expected file and cipher failures are logged and reported through the callback instead of being
 * thrown. When an existing file cannot be read or deciphered, Load moves it away through KeepAside
 * before reporting, so the caller can start a new record at the same path. Callbacks run before
 * Load or Save returns.
 */
using System.Security.Cryptography;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Platform;

namespace Spotters.Game.Data.Store;

/// <summary>One record file directly in the data folder: one line of Base64 of AES-ECB-PKCS7 over the JSON's UTF-8.</summary>
public sealed class LocalStoreService : IStoreService
{
    /// <summary>A 300-level record is about 40 KB; a file far past that is not a record, and reading it could exhaust memory.</summary>
    public const long MaxFileBytes = 4 << 20;

    private readonly string _localSavePath;

    public LocalStoreService(string directory, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _localSavePath = Path.Combine(directory, fileName);
    }

    public string LocalSavePath => _localSavePath;

    public void Load(Action<ActionException?, string?>? onComplete)
    {
        // A missing file is reported as an error and leaves nothing to keep aside, whereas an
        // empty file further down succeeds with empty text.
        if (!File.Exists(_localSavePath))
        {
            onComplete?.Invoke(new ActionException(ActionException.LOAD_DATA_ERROR, ActionException.ErrorMsg_SavePathNotExsit), null);
            return;
        }

        string text;
        try
        {
            // A null result becomes an empty array and so takes the empty-file path. Bytes above
            // 127 decode to '?', which is not a Base64 character.
            text = Encoding.ASCII.GetString(AtomicFile.ReadAllBytes(_localSavePath, MaxFileBytes) ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A new record follows a failed load; keep this file so its first save cannot overwrite it.
            var aside = KeepAside();
            Log.Error($"[LocalStoreService] cannot read {Path.GetFileName(_localSavePath)}: {e.Message}; kept as {aside}");
            onComplete?.Invoke(new ActionException(ActionException.LOAD_DATA_ERROR, e.Message), null);
            return;
        }

        if (text.Length == 0)
        {
            onComplete?.Invoke(null, string.Empty);
            return;
        }

        string plain;
        try
        {
            plain = CryptographyExtension.DecryptWithAES(text);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            // Runs before the callback, because a caller that answers the error by saving would
            // otherwise write over the file that failed.
            var aside = KeepAside();
            Log.Error($"[LocalStoreService] {Path.GetFileName(_localSavePath)} cannot be deciphered ({e.Message}); kept as {aside}");
            onComplete?.Invoke(new ActionException(ActionException.LOAD_DATA_ERROR, e.Message), null);
            return;
        }

        // Stands outside the try blocks, so an exception thrown by the callback is not taken for a
        // damaged file.
        onComplete?.Invoke(null, plain);
    }

    public void Save(string data, Action<ActionException?>? onComplete)
    {
        try
        {
            var text = CryptographyExtension.EncryptWithAES(data);
            // Enciphering has finished by now, so a cipher failure leaves the existing file
            // untouched.
            AtomicFile.WriteAllBytes(_localSavePath, Encoding.ASCII.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Error($"[LocalStoreService] cannot write {Path.GetFileName(_localSavePath)}: {e.Message}");
            onComplete?.Invoke(new ActionException(ActionException.SAVE_DATA_ERROR, e.Message));
            return;
        }

        onComplete?.Invoke(null);
    }

    public string? KeepAside()
    {
        try
        {
            // A failed move is logged and gives null; Load still reports its own error to the
            // caller afterwards.
            return AtomicFile.MoveAside(_localSavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalStoreService] cannot move {Path.GetFileName(_localSavePath)} aside: {e.Message}");
            return null;
        }
    }
}
