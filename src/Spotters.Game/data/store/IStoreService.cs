namespace Spotters.Game.Data.Store;

/// <summary>Reads and writes one enciphered record file.</summary>
public interface IStoreService
{
    /// <summary>The plain text, or an error; an empty file gives empty text and no error.</summary>
    void Load(Action<ActionException?, string?>? onComplete);

    /// <summary>Enciphers the text and replaces the whole file with it.</summary>
    void Save(string data, Action<ActionException?>? onComplete);

    /// <summary>Moves an unreadable file out of the way so a new record never overwrites it; the new name, or null.</summary>
    string? KeepAside();
}
