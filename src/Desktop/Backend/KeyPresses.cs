using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>The keys pressed since the last frame. Raylib's key state misses a press and release
/// that both land inside one frame (a quick tap, or synthetic input); its press queue does not.</summary>
internal sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = [];

    /// <summary>Drains the queue; call once per frame.</summary>
    public void Read()
    {
        _pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _pressed.Add((KeyboardKey)key);
    }

    public bool Contains(KeyboardKey key) => _pressed.Contains(key);
}
