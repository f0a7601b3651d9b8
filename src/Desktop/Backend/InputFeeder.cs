using Raylib_cs;
using RuvevEzarKicking.Platform.Input;
using GameVector2 = RuvevEzarKicking.Platform.Maths.Vector2;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Feeds the window's mouse, keys and typed text into the platform input once a frame. The left
/// mouse button is the finger: a drag is a swipe. Positions become pixels from the bottom-left.
/// </summary>
internal sealed class InputFeeder : IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
    ];

    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly PointerFeed _pointer = new();
    private readonly List<bool> _rawChanges = new();
    private RawPointerButtons? _raw;
    private bool _rawTried;

    public void Feed(InputState input, KeyPresses presses, int width, int height)
    {
        input.FeedScreenSize(width, height);

        if (!_rawTried)
        {
            _rawTried = true;
            _raw = RawPointerButtons.TryOpen();
        }
        _rawChanges.Clear();
        _raw?.Drain(_rawChanges);

        var mouse = Raylib.GetMousePosition();
        var at = new GameVector2(mouse.X, height - mouse.Y);
        _pointer.Feed(input, at, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), _raw is null ? null : _rawChanges, Raylib.IsCursorOnScreen());

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.FeedScroll(wheel);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.FeedText(char.ConvertFromUtf32(c));

        Array.Clear(_heldNow);
        Array.Clear(_pressedNow);
        foreach (var (raylibKey, key) in Keys)
        {
            _heldNow[(int)key] |= Raylib.IsKeyDown(raylibKey);
            _pressedNow[(int)key] |= presses.Contains(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey);
        }
        for (var i = 0; i < _held.Length; i++)
        {
            // Going down counts its own press; a repeat, or a tap inside one frame, is fed as a tap.
            if (_heldNow[i] && !_held[i]) input.FeedKey((Key)i, true);
            else if (_pressedNow[i]) input.FeedKeyTap((Key)i);
            if (!_heldNow[i] && _held[i]) input.FeedKey((Key)i, false);
            _held[i] = _heldNow[i];
        }
    }

    private readonly bool[] _heldNow = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressedNow = new bool[Enum.GetValues<Key>().Length];

    public void Dispose() => _raw?.Dispose();
}

/// <summary>
/// Turns the window's left button into pointer presses and releases. With the X server's raw button
/// events each change is fed in order, so a click that went down and up between two frames still
/// clicks; the button state Raylib reports puts right, one frame late, anything the raw events
/// missed. Without them, the state's changes are all there is.
/// </summary>
internal sealed class PointerFeed
{
    private bool _held;
    private int _disagreeing;
    private GameVector2 _lastAt = new(float.NaN, float.NaN);

    /// <param name="raw">The raw changes since the last frame (true for a press), or null when there is no raw stream.</param>
    public void Feed(InputState input, GameVector2 at, bool down, bool pressed, bool released, IReadOnlyList<bool>? raw, bool onWindow)
    {
        var fed = false;
        if (raw is not null)
        {
            foreach (var press in raw)
            {
                if (press == _held) continue; // a release never seen pressed, or a second press
                if (press && !onWindow) continue; // a press elsewhere on the screen
                Set(input, press, at);
                fed = true;
            }
            // Raylib sees what arrived before its last poll; raw events may be ahead of it by a frame
            if (down == _held) _disagreeing = 0;
            else if (++_disagreeing >= 2) { Set(input, down, at); fed = true; }
        }
        else if (pressed && released)
        {
            // both in one frame: a click, or a release and a new press while held
            Set(input, !_held, at);
            Set(input, !_held, at);
            if (_held != down) Set(input, down, at);
            fed = true;
        }
        else if (down != _held)
        {
            Set(input, down, at);
            fed = true;
        }

        // only a real move: a still mouse must not pull away a pointer fed by someone else (the bot)
        if (!fed && (at.x != _lastAt.x || at.y != _lastAt.y)) input.FeedPointerPosition(at);
        _lastAt = at;
    }

    private void Set(InputState input, bool held, GameVector2 at)
    {
        input.FeedPointer(held, at);
        _held = held;
        _disagreeing = 0;
    }
}
