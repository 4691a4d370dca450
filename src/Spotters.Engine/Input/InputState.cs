using System.Numerics;

namespace Spotters.Engine.Input;

public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>This frame's input, written by the host (or a test) before the frame and read by the game.</summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<int> _keysDown = [];
    private readonly HashSet<int> _keysPressed = [];
    private readonly HashSet<int> _keysRepeated = [];
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool IsDown(PointerButton button) => _down[(int)button];

    public bool WasPressed(PointerButton button) => _pressed[(int)button];

    public bool WasReleased(PointerButton button) => _released[(int)button];

    public bool IsKeyDown(int key) => _keysDown.Contains(key);

    public bool WasKeyPressed(int key) => _keysPressed.Contains(key);

    /// <summary>Pressed this frame, or repeated by the keyboard while held.</summary>
    public bool WasKeyPressedOrRepeated(int key) => _keysPressed.Contains(key) || _keysRepeated.Contains(key);

    /// <summary>The text typed this frame (characters, not keys), in typing order.</summary>
    public string TypedText => _typed.ToString();

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void SetButton(PointerButton button, bool down)
    {
        var i = (int)button;
        if (down && !_down[i])
            _pressed[i] = true;
        if (!down && _down[i])
            _released[i] = true;
        _down[i] = down;
    }

    public void AddWheel(float delta) => WheelDelta += delta;

    public void SetKey(int key, bool down)
    {
        if (down && _keysDown.Add(key))
            _keysPressed.Add(key);
        else if (!down)
            _keysDown.Remove(key);
    }

    /// <summary>A press this frame whatever the key's state now (a key pressed and let go between two frames).</summary>
    public void PressKey(int key) => _keysPressed.Add(key);

    /// <summary>A held key's repeat this frame (see <see cref="Keys.Repeating"/>).</summary>
    public void RepeatKey(int key) => _keysRepeated.Add(key);

    /// <summary>Adds typed characters to this frame's text (the host's character events, or a test typing).</summary>
    public void AddText(string text) => _typed.Append(text);

    /// <summary>Replaces the touch list for this frame (the host derives touch 0 from the mouse).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _keysPressed.Clear();
        _keysRepeated.Clear();
        _typed.Clear();
        WheelDelta = 0;
    }
}
