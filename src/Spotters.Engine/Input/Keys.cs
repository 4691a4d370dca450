namespace Spotters.Engine.Input;

/// <summary>Key codes of <see cref="InputState"/>; the values are the window layer's own, so hosts pass them straight through.</summary>
public static class Keys
{
    public const int Space = 32;
    public const int A = 65;
    public const int C = 67;
    public const int V = 86;
    public const int Grave = 96;
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Tab = 258;
    public const int Backspace = 259;
    public const int Delete = 261;
    public const int Right = 262;
    public const int Left = 263;
    public const int Home = 268;
    public const int End = 269;
    public const int F1 = 290;
    public const int KeypadEnter = 335;
    public const int LeftShift = 340;
    public const int LeftControl = 341;
    public const int RightControl = 345;

    /// <summary>Every key the hosts report.</summary>
    public static readonly int[] All =
    [
        Space, A, C, V, Grave, Escape, Enter, Tab, Backspace, Delete, Right, Left, Home, End, F1, KeypadEnter,
        LeftShift, LeftControl, RightControl,
    ];

    /// <summary>Keys whose held-down repeats the hosts report (editing and caret keys).</summary>
    public static readonly int[] Repeating = [Backspace, Delete, Right, Left];
}
