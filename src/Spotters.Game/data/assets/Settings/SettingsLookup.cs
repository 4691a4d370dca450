using Spotters.Engine;

namespace Spotters.Game.Data.Assets;

/// <summary>Missing settings values: one log line per missing key, then a visible stand-in.</summary>
public static class SettingsLookup
{
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    public static SpriteRef Sprite(SpriteRef? sprite, string setting, string key)
    {
        if (sprite is not null && !string.IsNullOrEmpty(sprite.Path))
            return sprite;
        Report(setting, key);
        return SpriteRef.Placeholder(key);
    }

    /// <summary>The text shown for a missing localisation key: the key in brackets.</summary>
    public static string Text(string key)
    {
        Report("LocalizationSetting", key);
        return "[" + key + "]";
    }

    public static void Report(string setting, string key)
    {
        lock (s_lock)
        {
            if (!s_reported.Add(setting + "/" + key))
                return;
        }

        Log.Error($"[UIConfig] {setting} has no '{key}'; showing a placeholder");
    }
}
