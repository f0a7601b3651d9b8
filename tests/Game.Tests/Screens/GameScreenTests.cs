/*
 * Checks the show and hide cycle shared by the game's screens: when controls start and stop
 * working, how the alpha moves and when the completion events come. The Screen helper makes a
 * GameScreen on a ScreenScene and notes each completion with its clock time in _events. Tests
 * raise ShowScreen or HideScreen, step frames and compare those notes and the canvas group with
 * what is expected.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class GameScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();
    private readonly List<string> _events = new();

    public void Dispose() => _s.Dispose();

    private GameScreen Screen(float alpha = 0f, bool withGroup = true)
    {
        // The screen gets its first frame before a test raises anything, so its own handlers are
        // in place by then.
        var screen = _s.ScreenObject("screen", withGroup, alpha).AddComponent<GameScreen>();
        _s.Frame();
        screen.ShowScreenComplete.Add(() => _events.Add($"shown@{_s.Scene.Clock.Time:0.000}"));
        screen.HideScreenComplete.Add(() => _events.Add($"hidden@{_s.Scene.Clock.Time:0.000}"));
        return screen;
    }

    [Fact]
    public void Hiding_a_hidden_screen_still_completes_after_half_a_second()
    {
        var screen = Screen(alpha: 0f);
        var start = _s.Scene.Clock.Time;

        screen.HideScreen.Raise();
        // Half a second is 30 frames: after 29 there is no event, and the next frame brings it.
        // The 30 frames after that show that it is not raised again.
        _s.Frames(29);
        Assert.Empty(_events);
        _s.Frame();
        _s.Frames(30);

        Assert.Equal([$"hidden@{start + 0.5f:0.000}"], _events);
        Assert.Equal(0f, screen.screenCG!.Alpha);
        Assert.False(screen.screenCG.Interactable);
        Assert.False(screen.screenCG.BlocksRaycasts);
    }

    [Fact]
    public void Show_then_hide_after_a_fifth_of_a_second_raises_both_completions_in_order_and_ends_hidden()
    {
        var screen = Screen(alpha: 0f);
        var start = _s.Scene.Clock.Time;

        screen.ShowScreen.Raise();
        _s.Run(0.2f);
        var alphaAtHide = screen.screenCG!.Alpha;
        screen.HideScreen.Raise();
        _s.Run(1f);

        Assert.InRange(alphaAtHide, 0.5f, 0.7f); // out-quad: 1 - (1 - 0.4)^2 = 0.64
        // Hiding does not cancel the completion of the show. That one still comes 0.5 seconds
        // after the show, and the hide's comes 0.5 seconds after the hide, at 0.2 + 0.5 = 0.7.
        Assert.Equal([$"shown@{start + 0.5f:0.000}", $"hidden@{start + 0.7f:0.000}"], _events);
        Assert.Equal(0f, screen.screenCG.Alpha);
        Assert.False(screen.screenCG.Interactable);
    }

    [Fact]
    public void Showing_a_shown_screen_completes_after_half_a_second_and_changes_nothing_else()
    {
        var screen = Screen(alpha: 1f);
        screen.ShowScreen.Raise();
        _s.Frames(15);
        // Halfway through, the alpha is still 1, so showing again does not restart the fade from
        // 0.
        Assert.Equal(1f, screen.screenCG!.Alpha);
        _s.Frames(15);
        Assert.Single(_events);
        Assert.StartsWith("shown@", _events[0]);
        Assert.True(screen.screenCG.Interactable);
        Assert.True(screen.screenCG.BlocksRaycasts);
    }

    [Fact]
    public void Controls_work_at_once_after_show_and_never_after_hide()
    {
        var screen = Screen(alpha: 0f);
        var button = _s.Widget<Button>(screen.SceneObject, "button", Vector2.Zero, new Vector2(400f, 200f));
        button.AddComponent<Image>();
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        var centre = new Vector2(540f, 960f);

        _s.Tap(centre);
        Assert.Equal(0, clicks);

        screen.ShowScreen.Raise();
        Assert.True(button.IsInteractable());
        _s.Tap(centre);
        Assert.Equal(1, clicks);
        // The click counted while the screen was still nearly transparent: controls follow the
        // show event, not the end of the fade. The alpha has left 0 because the tap itself lets
        // frames pass.
        Assert.InRange(screen.screenCG!.Alpha, 0.01f, 0.3f);

        _s.Run(1f);
        screen.HideScreen.Raise();
        // Hiding switches the controls off as soon as it is raised. The two taps that follow, one
        // early in the fade and one after it, must both be ignored.
        Assert.False(button.IsInteractable());
        _s.Tap(centre);
        _s.Run(1f);
        _s.Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_appended_show_handler_runs_after_the_base_step_before_any_fading()
    {
        var screen = Screen(alpha: 0f);
        // The starting values differ from the expected ones, so the check fails if the handler
        // never runs.
        var seen = (Alpha: -1f, Interactable: false);
        screen.ShowScreen.Add(() => seen = (screen.screenCG!.Alpha, screen.screenCG.Interactable));

        screen.ShowScreen.Raise();

        Assert.Equal((0f, true), seen);
    }

    [Fact]
    public void The_fade_runs_on_game_time()
    {
        var screen = Screen(alpha: 0f);
        _s.Scene.Clock.TimeScale = 0.5f;
        screen.ShowScreen.Raise();
        // At half speed the 0.5 second fade needs 60 frames instead of 30. Nothing may complete
        // after 59, and 61 leave one frame of slack for rounding.
        _s.Frames(59);
        Assert.Empty(_events);
        _s.Frames(2);
        Assert.Single(_events);
    }

    [Fact]
    public void A_screen_without_a_canvas_group_logs_at_creation_and_at_every_show_and_never_completes()
    {
        var screen = Screen(withGroup: false);
        Assert.Single(_s.Log_.Lines, l => l.Contains(GameScreen.NoCanvasGroupLine));

        screen.ShowScreen.Raise();
        screen.HideScreen.Raise();
        screen.ShowScreen.Raise();
        _s.Run(1f);

        // One line comes from the creation and one from each of the two shows; the hide between
        // them adds none.
        Assert.Equal(3, _s.Log_.Lines.Count(l => l.Contains(GameScreen.NoCanvasGroupLine)));
        Assert.Empty(_events);
        Assert.Null(screen.screenCG);
    }

    [Fact]
    public void A_group_given_by_the_scene_is_faded_when_the_object_has_none()
    {
        var screen = _s.ScreenObject("screen", withGroup: false).AddComponent<GameScreen>();
        var elsewhere = _s.ScreenObject("group holder", alpha: 0f).GetComponent<CanvasGroup>()!;
        // The group is assigned before the screen's first frame, and as the object has no group of
        // its own, this one is kept and faded.
        screen.screenCG = elsewhere;
        _s.Frame();

        screen.ShowScreen.Raise();
        _s.Run(0.5f);

        Assert.Equal(1f, elsewhere.Alpha);
        Assert.True(elsewhere.Interactable);
    }
}
