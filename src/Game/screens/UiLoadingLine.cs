using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>A progress line that sweeps while loading; the loading has no measurable progress, so it only shows life.</summary>
public sealed class UiLoadingLine : Component
{
    public Image? line;
    public float period = 1.6f;

    protected override void Update()
    {
        if (line is null || period <= 0f) return;
        var phase = Clock.UnscaledTime % period / period;
        line.FillOrigin = phase < 0.5f ? 0 : 1;
        line.FillAmount = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
    }
}
