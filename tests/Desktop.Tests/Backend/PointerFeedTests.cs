using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Platform.Scenes;
using GameVector2 = RuvevEzarKicking.Platform.Maths.Vector2;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>The window's button changes reach the platform input in order, quick clicks included.</summary>
public sealed class PointerFeedTests : IDisposable
{
    private static readonly GameVector2 At = new(100f, 200f);
    private readonly Scene _scene = new();
    private readonly PointerFeed _feed = new();

    public void Dispose() => _scene.Dispose();

    // one frame: what Raylib reports (down, pressed, released) and the raw changes (P press, R release, "-" no raw stream)
    private (int Presses, int Releases, bool Held) Frame(bool down, string raw, bool onWindow = true, bool pressed = false, bool released = false)
    {
        IReadOnlyList<bool>? changes = raw == "-" ? null : raw.Select(c => c == 'P').ToList();
        _feed.Feed(_scene.Input, At, down, pressed, released, changes, onWindow);
        _scene.Tick(1f / 60f);
        var input = _scene.Input;
        return (input.PointerPresses, input.PointerReleases, input.PointerHeld);
    }

    [Fact]
    public void A_click_between_two_frames_that_raylib_never_saw_is_fed_from_the_raw_events()
    {
        Assert.Equal((1, 1, false), Frame(down: false, raw: "PR"));
        Assert.Equal((0, 0, false), Frame(down: false, raw: ""));
        Assert.Equal((2, 2, false), Frame(down: false, raw: "PRPR"));
    }

    [Fact]
    public void Raw_events_ahead_of_raylib_are_not_undone_and_raylib_puts_right_what_they_missed()
    {
        Assert.Equal((1, 0, true), Frame(down: false, raw: "P")); // raylib polls the press next frame
        Assert.Equal((0, 0, true), Frame(down: true, raw: ""));
        Assert.Equal((0, 1, false), Frame(down: true, raw: "R"));
        Assert.Equal((0, 0, false), Frame(down: false, raw: ""));

        // a press the raw stream lost: raylib's state wins after a frame
        Assert.Equal((0, 0, false), Frame(down: true, raw: ""));
        Assert.Equal((1, 0, true), Frame(down: true, raw: ""));
    }

    [Fact]
    public void A_press_elsewhere_on_the_screen_is_not_the_windows()
    {
        Assert.Equal((0, 0, false), Frame(down: false, raw: "PR", onWindow: false));
        Assert.Equal((0, 0, false), Frame(down: false, raw: "R"));
        Assert.Equal((1, 0, true), Frame(down: false, raw: "P"));
        Assert.Equal((0, 1, false), Frame(down: false, raw: "R", onWindow: false)); // a release counts wherever it lands
    }

    [Fact]
    public void Without_raw_events_the_state_and_its_changes_are_fed()
    {
        Assert.Equal((1, 0, true), Frame(down: true, raw: "-", pressed: true));
        Assert.Equal((0, 0, true), Frame(down: true, raw: "-"));
        Assert.Equal((1, 1, true), Frame(down: true, raw: "-", pressed: true, released: true)); // up and down again
        Assert.Equal((0, 1, false), Frame(down: false, raw: "-", released: true));
        Assert.Equal((1, 1, false), Frame(down: false, raw: "-", pressed: true, released: true));
    }
}
