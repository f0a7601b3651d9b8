/*
 * Feeds WindowPause the window's minimised and focused flags frame by frame and checks what
 * reaches the scene. A Probe component records the pause callbacks, and a looping sound shows
 * whether playback stands still meanwhile. xUnit builds a new instance for each case, so no calls
 * carry over from one sequence of steps to the next.
 */
using RuvevEzarKicking.Desktop.Backend;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

public sealed class WindowPauseTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly Probe _probe;

    public WindowPauseTests()
    {
        _probe = _scene.CreateObject("probe").AddComponent<Probe>();
        _scene.Tick(1 / 60f);
    }

    public void Dispose() => _scene.Dispose();

    private sealed class Probe : Component
    {
        public readonly List<bool> Calls = new();
        public override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    // Each step is (minimised, focused) as the window reports it in one frame.
    [Theory]
    [InlineData("minimised then restored", "MF,Mf,mf,mF")]
    [InlineData("focus lost then minimised, restored with focus", "mf,Mf,MF,mF")]
    [InlineData("minimised and unfocused in the same frame", "Mf,mF")]
    [InlineData("focus lost and back", "mf,mF")]
    [InlineData("the same state frame after frame", "mf,mf,mf,mF,mF")]
    public void Minimised_and_out_of_focus_together_are_one_pause_and_one_resume(string _, string steps)
    {
        var pause = new WindowPause();
        foreach (var step in steps.Split(','))
        {
            // Only the capitals count as true: "Mf" is minimised without focus, "mF" is restored
            // with focus.
            pause.Update(_scene, minimized: step[0] == 'M', focused: step[1] == 'F');
            _scene.Tick(1 / 60f);
        }

        // The order matters as well as the count. In "mf,Mf,MF,mF" the first three steps all stay
        // paused, so a callback per changed flag would add extra entries here.
        Assert.Equal([true, false], _probe.Calls);
        Assert.False(pause.Paused);
        Assert.False(_scene.IsApplicationPaused);
    }

    [Fact]
    public void A_focused_window_that_is_never_minimised_never_pauses()
    {
        var pause = new WindowPause();

        for (var i = 0; i < 10; i++) Assert.False(pause.Update(_scene, minimized: false, focused: true));

        Assert.Empty(_probe.Calls);
    }

    [Fact]
    public void The_match_sounds_hold_while_paused_and_play_on_after()
    {
        var crowd = _scene.CreateObject("crowd").AddComponent(new Platform.Audio.AudioSource
        {
            Clip = new Platform.Audio.AudioClip("crowd", 100, 1, new float[300]),
            Loop = true,
        });
        var pause = new WindowPause();
        _scene.Tick(0.5f);

        pause.Update(_scene, minimized: true, focused: false);
        _scene.Tick(0.5f);
        // The second half-second tick passes while paused, so the time stays at 0.5.
        Assert.Equal((false, 0.5), (crowd.IsPlaying, crowd.Time));

        pause.Update(_scene, minimized: false, focused: true);
        _scene.Tick(0.25f);
        // 0.5 + 0.25: the paused time is not caught up. The clip lasts 3 seconds (300 samples at
        // 100 a second), so looping never wraps the time.
        Assert.Equal((true, 0.75), (crowd.IsPlaying, crowd.Time));
    }
}
