using Spotters.Engine.Input;
using Spotters.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib;

/// <summary>Copies the window's mouse, wheel, touch, key and typed-character state into the world's input each frame.</summary>
public sealed class RaylibInput
{
    private readonly List<Touch> _touches = [];
    private readonly DesktopTouchEmulator _emulator = new();

    public void Poll(InputState input)
    {
        var mouse = RL.GetMousePosition();
        input.SetPointer(mouse);
        input.SetButton(PointerButton.Primary, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetButton(PointerButton.Secondary, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetButton(PointerButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.AddWheel(RL.GetMouseWheelMove());
        foreach (var key in Keys.All)
            input.SetKey(key, RL.IsKeyDown((Raylib_cs.KeyboardKey)key));
        // Presses queued since the last frame, so a key tapped quicker than a frame still counts.
        for (var key = (int)RL.GetKeyPressed(); key != 0; key = (int)RL.GetKeyPressed())
        {
            if (Array.IndexOf(Keys.All, key) >= 0)
                input.PressKey(key);
        }

        foreach (var key in Keys.Repeating)
        {
            if (RL.IsKeyPressedRepeat((Raylib_cs.KeyboardKey)key))
                input.RepeatKey(key);
        }

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                input.AddText(char.ConvertFromUtf32(c));
        }

        var touchCount = RL.GetTouchPointCount();
        if (touchCount > 1)
        {
            _touches.Clear();
            for (var i = 0; i < touchCount; i++)
                _touches.Add(new Touch(RL.GetTouchPointId(i), RL.GetTouchPosition(i), TouchPhase.Moved));
            input.SetTouches(_touches);
            return;
        }

        // The mouse is touch 0; a right-button drag pinches.
        _emulator.Update(input);
    }
}
