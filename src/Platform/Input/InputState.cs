using System.Text;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Input;

/// <summary>
/// Pointer, keys, typed text, screen and gyroscope as the game sees them during one frame. The backend
/// (or a test) feeds raw changes at any time; they take effect at the input step of the next frame,
/// so a press and a release inside one frame still show as pressed and released.
/// Pointer positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly object _gate = new();

    // fed side
    private bool _fedPointerHeld;
    private Vector2 _fedPointerPosition;
    private int _fedPresses;
    private int _fedReleases;
    private readonly bool[] _fedKeysHeld = new bool[KeyCount];
    private readonly int[] _fedKeyPresses = new int[KeyCount];
    private readonly StringBuilder _fedText = new();
    private float _fedScroll;
    private int _fedWidth = 1080;
    private int _fedHeight = 1920;

    // frame side
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private string _typedText = string.Empty;

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>How often the pointer went down and came up since the last frame; a quick click counts one of each.</summary>
    public int PointerPresses { get; private set; }
    public int PointerReleases { get; private set; }

    /// <summary>Whether the pointer was held at the previous frame, where this frame's presses and releases start from.</summary>
    public bool PointerWasHeld { get; private set; }

    /// <summary>Wheel notches since the last frame; positive when the wheel turns away from the player.</summary>
    public float ScrollDelta { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public string TypedText => _typedText;
    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    public ScreenOrientation Orientation => ScreenWidth > ScreenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    public bool GyroscopePresent { get; set; }
    public Quaternion GyroscopeAttitude { get; set; } = Quaternion.Identity;

    public bool GetKey(Key key) => _keysHeld[(int)key];
    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    // Feeding (any thread)

    public void FeedPointer(bool held, Vector2 position)
    {
        lock (_gate)
        {
            if (held && !_fedPointerHeld) _fedPresses++;
            if (!held && _fedPointerHeld) _fedReleases++;
            _fedPointerHeld = held;
            _fedPointerPosition = position;
        }
    }

    public void FeedPointerPosition(Vector2 position)
    {
        lock (_gate) _fedPointerPosition = position;
    }

    public void FeedKey(Key key, bool held)
    {
        lock (_gate)
        {
            if (held && !_fedKeysHeld[(int)key]) _fedKeyPresses[(int)key]++;
            _fedKeysHeld[(int)key] = held;
        }
    }

    /// <summary>A key that went down and up between two frames.</summary>
    public void FeedKeyTap(Key key)
    {
        lock (_gate) _fedKeyPresses[(int)key]++;
    }

    public void FeedScroll(float notches)
    {
        if (!float.IsFinite(notches)) return;
        lock (_gate) _fedScroll += notches;
    }

    public void FeedText(string text)
    {
        lock (_gate) _fedText.Append(text);
    }

    public void FeedText(char c)
    {
        lock (_gate) _fedText.Append(c);
    }

    public void FeedScreenSize(int width, int height)
    {
        lock (_gate)
        {
            _fedWidth = System.Math.Max(1, width);
            _fedHeight = System.Math.Max(1, height);
        }
    }

    /// <summary>
    /// The screen size from the start, before any frame has read the fed input: the size a scene is
    /// built for, which a window draws before the scene's first frame has run.
    /// </summary>
    public void StartWithScreenSize(int width, int height)
    {
        lock (_gate)
        {
            FeedScreenSize(width, height);
            ScreenWidth = _fedWidth;
            ScreenHeight = _fedHeight;
        }
    }

    internal void BeginFrame()
    {
        lock (_gate)
        {
            PointerWasHeld = PointerHeld;
            PointerDown = _fedPresses > 0;
            PointerUp = _fedReleases > 0;
            PointerPresses = _fedPresses;
            PointerReleases = _fedReleases;
            PointerHeld = _fedPointerHeld;
            ScrollDelta = _fedScroll;
            _fedScroll = 0f;
            PointerPosition = _fedPointerPosition;
            _fedPresses = 0;
            _fedReleases = 0;
            for (var i = 0; i < KeyCount; i++)
            {
                _keysDown[i] = _fedKeyPresses[i] > 0;
                _keysHeld[i] = _fedKeysHeld[i];
                _fedKeyPresses[i] = 0;
            }
            if (_fedText.Length > 0)
            {
                _typedText = _fedText.ToString();
                _fedText.Clear();
            }
            else
            {
                _typedText = string.Empty;
            }
            ScreenWidth = _fedWidth;
            ScreenHeight = _fedHeight;
        }
    }
}
