using Raylib_cs;
using RuvevEzarKicking.Platform.Input;
using GameVector2 = RuvevEzarKicking.Platform.Maths.Vector2;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>
/// Feeds the window's mouse, keys and typed text into the platform input once a frame. The left
/// mouse button is the finger: a drag is a swipe. Positions become pixels from the bottom-left.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Space, Key.Space),
    ];

    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private bool _pointerHeld;
    private GameVector2 _lastAt = new(float.NaN, float.NaN);

    public void Feed(InputState input, KeyPresses presses, int width, int height)
    {
        input.FeedScreenSize(width, height);

        var mouse = Raylib.GetMousePosition();
        var at = new GameVector2(mouse.X, height - mouse.Y);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !down)
        {
            // A click that went down and up inside one frame.
            input.FeedPointer(true, at);
            input.FeedPointer(false, at);
        }
        else if (down != _pointerHeld)
        {
            input.FeedPointer(down, at);
        }
        else if (at.x != _lastAt.x || at.y != _lastAt.y)
        {
            // Only a real move: a still mouse must not pull away a pointer fed by someone else (the bot).
            input.FeedPointerPosition(at);
        }
        _pointerHeld = down;
        _lastAt = at;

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
}
