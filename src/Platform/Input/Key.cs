/*
 * Numbers the keys that InputState uses directly as array indexes, so the values must run from 0
 * without gaps or duplicates.
 */
namespace RuvevEzarKicking.Platform.Input;

public enum Key
{
    Back,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Home,
    End,
    Space,
    Shift,
}
