/*
 * Plays a kick that is due for slow motion and checks at each step that the scoreboard's caption
 * is drawn exactly when the scene's clock runs below normal speed. The caption is looked for in
 * the list of items to be drawn, so no window is needed.
 */
using RuvevEzarKicking.Platform.Widgets;
using RuvevEzarKicking.Tests.Kick;

namespace RuvevEzarKicking.Tests.App;

public sealed class SlowMotionLabelTests
{
    [Fact]
    public void The_scoreboard_says_slow_motion_exactly_while_the_clock_is_slowed()
    {
        using var k = new KickScene();
        var screens = ScreensBuilder.Build(k.Scene, null);
        SlowMotionLabelBuilder.Build(screens, k.Rig.SlowMotion);
        screens.ScoreBoard.ShowScreen.Raise();
        k.Run(1f);
        var items = new List<WidgetDrawItem>();
        // Collects the draw list anew on each call. A caption that is present but at most half
        // opaque counts as not drawn.
        bool LabelDrawn()
        {
            items.Clear();
            Canvas.CollectAll(k.Scene, items);
            return items.Any(i => i.Kind == WidgetDrawKind.Text && i.Text == SlowMotionLabelBuilder.Caption && i.Color.a > 0.5f);
        }
        Assert.False(LabelDrawn());

        k.Rig.SlowMotion._count = 3; // the next kick is the fourth
        k.Place(0f, -25f);
        k.SwipeStraight();
        var seen = false;
        Assert.True(k.RunUntil(() =>
        {
            var slowed = k.Scene.Clock.TimeScale < 1f;
            seen |= slowed;
            Assert.Equal(slowed, LabelDrawn());
            return k.Finishes.Count > 0;
        }, 30f));
        // Without this the comparison above would also hold for a kick that was never slowed and
        // never showed the caption.
        Assert.True(seen, "the fourth kick was slowed");
        k.Run(0.2f);
        Assert.False(LabelDrawn());
    }
}
