namespace Throttlevale.Input;

/// <summary>Keyboard keys the game can read. Backends map device keys onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown, CapsLock,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash, BackQuote,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
}

/// <summary>Gamepad buttons by position, in the common A/B/X/Y layout (A at the bottom of the right cluster).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
