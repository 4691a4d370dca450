using System.Text;

namespace Spotters.Game.Data.Assets;

/// <summary>A shipped or downloaded text file: its name, UTF-8 text and raw bytes.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
        text = DecodeUtf8(bytes);
    }

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    public string name { get; }

    public string text { get; }

    public byte[] bytes { get; }

    /// <summary>UTF-8 without its byte-order mark.</summary>
    public static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
