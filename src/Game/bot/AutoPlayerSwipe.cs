using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Bot;

/// <summary>
/// One finger stroke fed to the input as a person makes it: down at the start, moved over several
/// frames, up at the end. Positions are pixels from the bottom-left.
/// </summary>
public sealed class AutoPlayerSwipe
{
    private readonly Vector2 _from;
    private readonly Vector2 _to;
    private readonly int _frames;
    private int _step;

    /// <param name="frames">Frames between the press and the release; at least 1.</param>
    public AutoPlayerSwipe(Vector2 from, Vector2 to, int frames)
    {
        _from = from;
        _to = to;
        _frames = Math.Max(1, frames);
    }

    public Vector2 From => _from;
    public Vector2 To => _to;
    public bool IsDone => _step > _frames;

    /// <summary>Feeds this frame's part of the stroke; call once a frame until <see cref="IsDone"/>.</summary>
    public void Feed(InputState input)
    {
        if (IsDone) return;
        if (_step == 0) input.FeedPointer(true, _from);
        else if (_step < _frames) input.FeedPointerPosition(Vector2.Lerp(_from, _to, Ease((float)_step / _frames)));
        else input.FeedPointer(false, _to);
        _step++;
    }

    // A stroke speeds up and then slows before the finger lifts.
    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// An upward stroke in the lower middle of a screen, with its aim and length drawn from
    /// <paramref name="random"/>: sideways lean up to a fifth of the width, length a quarter to a half of the height.
    /// On a screen wider than a phone's the width is a phone's at that height: the view is as tall as
    /// the phone's, so the same lean aims as far off.
    /// </summary>
    public static AutoPlayerSwipe Upward(Random random, int screenWidth, int screenHeight)
    {
        float w = screenWidth, h = screenHeight;
        var phoneWide = MathF.Min(w, h * CameraManager.PhoneAspect);
        var start = new Vector2(w * 0.5f + Spread(random, 0.06f) * phoneWide, h * (0.12f + (float)random.NextDouble() * 0.08f));
        var lean = Spread(random, 0.2f) * phoneWide;
        var length = h * (0.25f + (float)random.NextDouble() * 0.25f);
        var end = new Vector2(Math.Clamp(start.x + lean, 1f, w - 1f), Math.Min(start.y + length, h - 1f));
        return new AutoPlayerSwipe(start, end, 6 + random.Next(8));
    }

    private static float Spread(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;
}
