namespace Reef.Controls;

/// <summary>The keys the engine knows by name. Escape is the back key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // The gamepad's buttons (Xbox layout), inputs of their own: no key of the keyboard stands for them. A pad button
    // bound to a named button also presses that binding's first keyboard key (see InputBindings.StandIn), so that
    // what reads the keys directly (menus, the arrows) hears the pad as well.
    PadA, PadB, PadX, PadY, PadLB, PadRB, PadLT, PadRT, PadBack,
    /// <summary>The gamepad's Start (it presses the "Pause" button).</summary>
    PadStart,
    PadUp, PadDown, PadLeft, PadRight,
    Count,
}
