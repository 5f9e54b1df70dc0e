namespace SlideOut.Engine;

/// <summary>Keyboard keys the game reads (desktop shortcuts).</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals,
    Slash,

    // A gamepad's buttons read as keys, so that bindings and the key router treat both alike.
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadX, PadY, PadStart, PadSelect, PadLeftShoulder, PadRightShoulder,

    /// <summary>One past the last key; sizes key tables.</summary>
    Count,
}
