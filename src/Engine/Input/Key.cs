/*
 * Numbers keys by position from None at 0, so a default Key is None.
 */
namespace KnightLane.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Tab,
    F1,
    F2,
    F3,
    G,
    P,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Y,
    N,
    Home,
}
