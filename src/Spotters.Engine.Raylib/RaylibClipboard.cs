/*
 * Passes text between the game and the window's clipboard, turning null into an empty string in
 * both directions.
 */
using Spotters.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib;

/// <summary>The desktop's clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
