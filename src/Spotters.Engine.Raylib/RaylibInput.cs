using Spotters.Engine.Input;
using Spotters.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib;

/// <summary>Copies the window's mouse, wheel, touch and key state into the world's input each frame.</summary>
public sealed class RaylibInput
{
    private static readonly Raylib_cs.KeyboardKey[] s_keys =
    [
        Raylib_cs.KeyboardKey.Escape, Raylib_cs.KeyboardKey.LeftControl, Raylib_cs.KeyboardKey.RightControl,
        Raylib_cs.KeyboardKey.LeftShift, Raylib_cs.KeyboardKey.Enter, Raylib_cs.KeyboardKey.Backspace,
        Raylib_cs.KeyboardKey.Space, Raylib_cs.KeyboardKey.F1, Raylib_cs.KeyboardKey.Grave,
    ];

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
        foreach (var key in s_keys)
            input.SetKey((int)key, RL.IsKeyDown(key));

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
