/*
 * Checks the byte format of match recordings from both ends: what Write produces must come back
 * equal through TryRead, and bytes that break a rule must give null and a reason, not an
 * exception. Sample builds the valid recording the tests start from; bad cases change its bytes or
 * write bad values into it. FramesLength works out the frame layout by hand to find the frame
 * count, so a change to that layout must be made there too.
 */
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Replay;

public sealed class MatchRecordingFormatTests
{
    private static readonly ReplayStartState Start = new()
    {
        RandomX = 1, RandomY = 2, RandomZ = 3, RandomW = 4, Wind = -40.5f, WindIntensityFactor = 0.5f, WindInterval = 0.25f,
        DifficultyIndex = 3, DefaultPosition = false, RangeXMax = 10, RangeXMin = -10, RangeYMax = 40, RangeYMin = 30,
        SlowMotionCount = 2, SlowMotionWanted = true, KickInFlight = true, SlowMotionTimeCount = 1.5f,
        BallX = -3.25f, BallZ = -31f, DistanceMinX = -10, DistanceMaxX = 10, DistanceMinZ = 30, DistanceMaxZ = 40,
        TimeScale = 1f, PhysicsAccumulator = 0.0031,
    };

    // a swipe: down, two moves, up, and a quick tap inside one frame; then a resize
    private static readonly ReplayFrame[] Swipe =
    [
        new(0.016f, 0, 0, false, 270f, 100f, 540, 960),
        new(0.017f, 1, 0, true, 270f, 100f, 540, 960),
        new(0.016f, 0, 0, true, 280f, 300f, 540, 960),
        new(0.25f, 0, 1, false, 290f, 500f, 540, 960),
        new(0.016f, 1, 1, false, 290f, 500f, 540, 960),
        new(0.016f, 0, 0, false, 290f, 500f, 960, 540),
    ];

    /// <summary>
    /// A null argument takes the default, but an empty frame list is kept, which is how the row
    /// with no frames gets its recording.
    /// </summary>
    private static MatchRecording Sample(IReadOnlyList<ReplayFrame>? frames = null, ReplayStartState? start = null) => new()
    {
        BuildId = "1.0.0+0123456789abcdef", Start = start ?? Start, Width = 540, Height = 960, Frames = frames ?? Swipe,
    };

    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var bytes = MatchRecordingFormat.Write(Sample());
        var read = MatchRecordingFormat.TryRead(bytes, out var error);
        Assert.True(read is not null, error);
        Assert.Equal(Start, read!.Start);
        Assert.Equal(Swipe, read.Frames);
        Assert.Equal(("1.0.0+0123456789abcdef", 540, 960), (read.BuildId, read.Width, read.Height));
        // The version sits at index 4, the same byte that a row of Damaged overwrites to pose as a
        // later version.
        Assert.Equal(MatchRecordingFormat.Version, bytes[4]);
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        var good = MatchRecordingFormat.Write(Sample());
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        // Write lets bad frame values through, so these rows give TryRead bytes that are whole but
        // hold values it must refuse.
        byte[] Of(params ReplayFrame[] frames) => MatchRecordingFormat.Write(Sample(frames));
        var f = Swipe[0];
        // X changes on each frame, so each costs 6 + 8 bytes: 40,000 frames make 560,000 bytes,
        // enough to pass the reader's size limit.
        var moving = Enumerable.Range(0, 40_000).Select(i => f with { X = i % 500, Y = i % 700 }).ToArray();
        // The last value is a fragment of the expected error, so a row also fails when a different
        // check refuses the bytes. The match of days has 500 frames of 9 seconds, 4,500 seconds in
        // all, and must be refused for its total, not for a single frame time.
        return new()
        {
            { "empty", [], "ends early" },
            { "cut in the header", good[..20], "ends early" },
            { "cut in the last frame", good[..^3], "ends early" },
            { "one byte more", [.. good, 0], "follow the last frame" },
            { "not a recording", With(b => b[0] = (byte)'X'), "Not a match recording" },
            { "a later version", With(b => b[4] = 2), "version 2" },
            { "no frames", Of(), "no frames" },
            { "a release before any press", Of(f with { Releases = 1 }), "out of order" },
            { "held with no press", Of(f, f with { Held = true }), "out of order" },
            { "a negative frame time", Of(f with { DeltaTime = -0.01f }), "frame time" },
            { "a frame time of no number", Of(f with { DeltaTime = float.NaN }), "frame time" },
            { "an hour-long frame", Of(f with { DeltaTime = 3600f }), "frame time" },
            { "a match of days", Of(Enumerable.Repeat(f with { DeltaTime = 9f }, 500).ToArray()), "real time" },
            { "a pointer far off the screen", Of(f with { X = 1e9f }), "pointer" },
            { "a pointer at no number", Of(f with { Y = float.PositiveInfinity }), "pointer" },
            { "a window of no size", Of(f, f with { Width = 0 }), "window size" },
            { "over the size limit", MatchRecordingFormat.Write(Sample(moving)), "at most" },
            { "a ladder step beyond the ladder", MatchRecordingFormat.Write(Sample(start: Start with { DifficultyIndex = 40 })), "ladder step" },
            { "a generator stuck at zero", MatchRecordingFormat.Write(Sample(start: Start with { RandomX = 0, RandomY = 0, RandomZ = 0, RandomW = 0 })), "all zero" },
            { "a ball a world away", MatchRecordingFormat.Write(Sample(start: Start with { BallZ = -1e7f })), "ball spot" },
            { "a time scale above one", MatchRecordingFormat.Write(Sample(start: Start with { TimeScale = 4f })), "time scale" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_recording_is_refused_with_its_reason(string what, byte[] bytes, string reason)
    {
        Assert.Null(MatchRecordingFormat.TryRead(bytes, out var error));
        Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: {error}");
    }

    [Fact]
    public void Mutated_recordings_are_read_or_refused_and_never_throw()
    {
        var good = MatchRecordingFormat.Write(Sample());
        var random = new Random(5);
        for (var i = 0; i < 5000; i++)
        {
            var bytes = ByteMutator.Mutate(good, random);
            var read = MatchRecordingFormat.TryRead(bytes, out var error);
            // A mutation may leave a readable recording, so both outcomes pass; a refusal needs a
            // reason, and an exception fails the test by itself.
            Assert.True(read is not null || error.Length > 0);
        }
    }

    [Fact]
    public void The_frame_count_cannot_make_the_reader_take_more_than_the_bytes_hold()
    {
        var good = MatchRecordingFormat.Write(Sample());
        // the count sits just before the first frame
        var countAt = good.Length - FramesLength();
        var lying = (byte[])good.Clone();
        // The count fills the four bytes before the frames. With the rest intact, the word
        // "claims" shows that the count itself was refused, not that the bytes ran out, which
        // reads "ends early".
        BitConverter.GetBytes(int.MaxValue).CopyTo(lying, countAt - 4);
        Assert.Null(MatchRecordingFormat.TryRead(lying, out var error));
        Assert.Contains("claims", error);
    }

    // six bytes a frame, eight more when the pointer moved, four when the window changed size
    private static int FramesLength()
    {
        var n = 0;
        // NaN equals nothing, so the first frame's pointer counts as moved; the window starts at
        // Sample's size and costs nothing until it changes.
        float x = float.NaN, y = float.NaN;
        int w = 540, h = 960;
        foreach (var f in Swipe)
        {
            n += 6;
            if (f.X != x || f.Y != y) { n += 8; (x, y) = (f.X, f.Y); }
            if (f.Width != w || f.Height != h) { n += 4; (w, h) = (f.Width, f.Height); }
        }
        // For Swipe the frames take 14 + 6 + 14 + 14 + 6 + 10 = 64 bytes, the last 10 being the
        // resize with a still pointer.
        return n;
    }
}
