/*
 * Gives each key the number by which InputState indexes its held, down and up arrays, all
 * KeyTable.Size long.
 */
namespace VortexRun.Platform;

/// <summary>Keyboard keys, numbered as the desktop windowing layer numbers them.</summary>
public enum Key
{
    /// <summary>
    /// Zero fails InputState's range check, so None never reads as held.
    /// </summary>
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265,
    CapsLock = 280,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KpEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342,
    RightShift = 344, RightControl = 345, RightAlt = 346,
}

public static class KeyTable
{
    /// <summary>
    /// Must stay above the largest key number, now 346 (RightAlt): InputState ignores keys at or
    /// past it.
    /// </summary>
    public const int Size = 400;
}
