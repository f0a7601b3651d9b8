/*
 * Renders the AudioMixer straight into float arrays and compares single samples, with no audio
 * device involved. Each Submit passes the whole list of voices as the sources stand now, and
 * Render then mixes interleaved stereo frames from it. The mixer follows a source by its voice id
 * from one Submit to the next: a higher playCount means a restart, and an id missing from the list
 * means that the source is gone. Tone, Voice and Render build the clips, voices and output buffers
 * that the tests share.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// At 8000 Hz a millisecond is 8 frames, so the 4 ms fades in these tests last 32 frames.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>A mono clip whose every sample differs from its neighbours, so any slip shows.</summary>
    private static AudioClip Tone(string name, int frames, float amplitude = 0.8f, int rate = Rate)
    {
        var x = new float[frames];
        // Three sine cycles over the clip, scaled by a factor that swings between 0.2 and 1. The
        // 0.3 phase keeps the first sample away from zero, so a lost or repeated first sample is
        // noticed.
        for (var i = 0; i < frames; i++) x[i] = amplitude * MathF.Sin(2 * MathF.PI * 3 * i / frames + 0.3f) * (0.6f + 0.4f * MathF.Cos(i * 0.37f));
        return new AudioClip(name, rate, 1, x);
    }

    private static AudioVoice Voice(int id, AudioClip? clip, bool loop = false, float gain = 1f, float pan = 0f,
        int playCount = 1, bool playing = true, double time = 0) =>
        new(id, clip, playing, loop, playCount, time, gain, pan, Vector3.Zero);

    /// <summary>
    /// Frames are counted in stereo pairs, hence the factor of two. Chunk 0 renders everything in
    /// one call; otherwise the last call takes the remainder, so 6123 frames in chunks of 1000 make
    /// seven calls, the last of 123.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames, int chunk = 0)
    {
        var output = new float[frames * 2];
        if (chunk <= 0) { mixer.Render(output); return output; }
        for (var at = 0; at < frames; at += chunk)
            mixer.Render(output.AsSpan(at * 2, Math.Min(chunk, frames - at) * 2));
        return output;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(1000)]
    public void A_loop_plays_on_across_its_end_sample_for_sample_however_the_device_asks(int chunk)
    {
        var clip = Tone("loop", 1500);
        var mixer = new AudioMixer(Rate);
        mixer.Submit([Voice(1, clip, loop: true, gain: 0.5f)]);

        var output = Render(mixer, 4 * 1500 + 123, chunk);

        for (var k = 0; k < output.Length / 2; k++)
        {
            // Compared without tolerance: a voice that starts at time 0 has its full gain from the
            // first frame, and centre pan leaves both channels at that gain.
            var expected = 0.5f * clip.Samples[k % 1500];
            Assert.Equal(expected, output[2 * k]);
            Assert.Equal(expected, output[2 * k + 1]);
        }
        // 6123 frames are four passes of 1500 and 123 more.
        Assert.Equal(123, mixer.PositionOf(1));
    }

    [Fact]
    public void A_loop_at_half_the_device_rate_is_interpolated_through_the_seam_too()
    {
        var clip = Tone("slow", 400, rate: Rate / 2);
        var mixer = new AudioMixer(Rate);
        mixer.Submit([Voice(1, clip, loop: true)]);

        // One pass lasts 800 device frames, and the odd chunk size makes some calls begin between
        // two clip samples.
        var output = Render(mixer, 3 * 800, chunk: 333);

        var s = clip.Samples;
        for (var k = 0; k < output.Length / 2; k++)
        {
            // Even frames fall on a clip sample, odd ones halfway to the next. Frame 799 averages
            // samples 399 and 0, which is the seam.
            var i = k / 2 % 400;
            var expected = k % 2 == 0 ? s[i] : (s[i] + s[(i + 1) % 400]) / 2;
            Assert.Equal(expected, output[2 * k], 6);
        }
    }

    [Fact]
    public void A_one_shot_ends_with_its_clip_and_waits_while_the_source_still_says_playing()
    {
        var clip = Tone("kick", 500);
        var mixer = new AudioMixer(Rate);
        var voice = Voice(1, clip);
        mixer.Submit([voice]);

        var first = Render(mixer, 800);
        mixer.Submit([voice]); // the source's clock runs a little behind the device's
        var later = Render(mixer, 800);

        Assert.Equal(clip.Samples[499], first[2 * 499]);
        Assert.All(first.Skip(2 * 500), v => Assert.Equal(0f, v));
        Assert.All(later, v => Assert.Equal(0f, v));
        // The unchanged playCount keeps the second Submit from restarting the clip, so the voice
        // has no position although its source still says playing.
        Assert.Null(mixer.PositionOf(1));
    }

    [Fact]
    public void A_restart_begins_the_clip_again_and_fades_the_cut_off_sound_instead_of_clicking()
    {
        // rises gently from silence, so a hard cut would drop 0.4 in one step
        var clip = new AudioClip("hold", Rate, 1, Enumerable.Range(0, 4000).Select(i => Math.Clamp(i / 100f, 0f, 0.4f)).ToArray());
        var mixer = new AudioMixer(Rate);
        mixer.Submit([Voice(1, clip)]);
        Render(mixer, 1000);

        // The raised playCount alone signals the restart; id and clip stay the same.
        mixer.Submit([Voice(1, clip, playCount: 2)]);
        // The clip is back at 0 before anything is rendered, and the cut-off sound counts as a
        // second voice while it fades.
        Assert.Equal((0, 2), (mixer.PositionOf(1), mixer.ActiveVoices));
        var output = Render(mixer, 200);

        var left = Enumerable.Range(0, 200).Select(k => output[2 * k]).ToArray();
        // One frame in, the old sound is at 31/32 of 0.4 and the new one at its sample 1, which is
        // 0.01: 0.3975 together.
        Assert.Equal(0.4f * 31 / 32 + 0.01f, left[1], 5);
        Assert.Equal(0.4f, left[^1], 5);
        Assert.Equal(1, mixer.ActiveVoices);
        for (var k = 1; k < left.Length; k++) Assert.True(Math.Abs(left[k] - left[k - 1]) < 0.05f, $"step of {left[k] - left[k - 1]} at {k}");
    }

    /// <summary>
    /// Pan only lowers the side it moves away from: gain 0.8 at pan 0.5 gives 0.8 × (1 − 0.5) = 0.4
    /// on the left and the full 0.8 on the right.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, -1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(0.8f, 0.5f, 0.4f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Gain_and_pan_set_each_channel(float gain, float pan, float left, float right)
    {
        var clip = new AudioClip("dc", Rate, 1, Enumerable.Repeat(0.5f, 2000).ToArray());
        var mixer = new AudioMixer(Rate);

        mixer.Submit([Voice(1, clip, gain: gain, pan: pan)]);
        var output = Render(mixer, 100);

        Assert.Equal(0.5f * left, output[2 * 50], 6);
        Assert.Equal(0.5f * right, output[2 * 50 + 1], 6);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        // The 400 values are 200 interleaved frames, left 0.25 and right -0.5; the indices 20 and
        // 21 below are the two sides of frame 10.
        var clip = new AudioClip("wide", Rate, 2, Enumerable.Range(0, 400).Select(i => i % 2 == 0 ? 0.25f : -0.5f).ToArray());
        var mixer = new AudioMixer(Rate);

        mixer.Submit([Voice(1, clip)]);
        var output = Render(mixer, 100);

        Assert.Equal((0.25f, -0.5f), (output[20], output[21]));
    }

    [Fact]
    public void A_gain_change_ramps_over_four_milliseconds()
    {
        var clip = new AudioClip("dc", Rate, 1, Enumerable.Repeat(0.5f, 8000).ToArray());
        var mixer = new AudioMixer(Rate);
        mixer.Submit([Voice(1, clip, gain: 1f)]);
        Render(mixer, 100);

        mixer.Submit([Voice(1, clip, gain: 0.2f)]);
        mixer.Submit([Voice(1, clip, gain: 0.2f)]); // the same gain again does not restart the ramp
        var output = Render(mixer, 100);

        const int ramp = 32; // 4 ms at 8 kHz
        Assert.Equal(0.5f, output[0], 5);
        // Halfway from gain 1 to 0.2 the gain is 0.6, so a sample of 0.5 comes out as 0.3.
        Assert.Equal(0.5f * (1 - 0.8f / 2), output[2 * (ramp / 2)], 5);
        Assert.Equal(0.1f, output[2 * ramp], 5);
        Assert.Equal(0.1f, output[^2], 5);
    }

    [Fact]
    public void Stopping_fades_out_and_a_source_that_is_gone_is_let_go()
    {
        var clip = new AudioClip("dc", Rate, 1, Enumerable.Repeat(0.3f, 1000).ToArray());
        var mixer = new AudioMixer(Rate);
        mixer.Submit([Voice(1, clip, loop: true), Voice(2, clip, loop: true)]);
        Render(mixer, 300);

        // Voice 1 is reported as stopped while voice 2 is simply left out; both must fade over the
        // same 32 frames, from 0.6 through 0.3 to silence.
        mixer.Submit([Voice(1, clip, loop: true, playing: false)]);
        var output = Render(mixer, 200);

        Assert.Equal(0.6f, output[0], 5);
        Assert.Equal(0.3f, output[2 * 16], 5);
        Assert.All(output.Skip(2 * 32), v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_source_picked_up_part_way_starts_at_its_time_and_fades_in()
    {
        var clip = Tone("late", 4000);
        var mixer = new AudioMixer(Rate);

        mixer.Submit([Voice(1, clip, time: 0.25)]);
        var output = Render(mixer, 100);

        // 0.25 s at 8000 Hz is frame 2000, and 100 rendered frames follow, so the last one heard
        // is sample 2099.
        Assert.Equal(2000 + 100, mixer.PositionOf(1));
        // Joining mid-clip fades in from zero, unlike a start at time 0; by frame 99 the fade is
        // over and the sample comes through unchanged.
        Assert.Equal(0f, output[0]);
        Assert.Equal(clip.Samples[2099], output[2 * 99], 6);
    }

    [Theory]
    [InlineData(8000)]
    [InlineData(48000)]
    public void Loud_sums_are_held_under_the_ceiling_and_quiet_ones_come_back_to_unity(int rate)
    {
        // A tenth of a second alternating between 0.9 and -0.9; three such voices reach 2.7, far
        // above the ceiling.
        var loud = new AudioClip("loud", rate, 1, Enumerable.Range(0, rate / 10).Select(i => i % 2 == 0 ? 0.9f : -0.9f).ToArray());
        var quiet = Tone("quiet", 2 * rate, amplitude: 0.3f, rate: rate);
        var mixer = new AudioMixer(rate);
        mixer.Submit([Voice(1, loud), Voice(2, loud), Voice(3, loud), Voice(4, quiet)]);

        var output = Render(mixer, 2 * rate, chunk: 1024);

        Assert.True(mixer.PeakBeforeLimiter > 2.6f);
        Assert.True(mixer.PeakOut <= AudioMixer.Ceiling);
        Assert.All(output, v => Assert.True(Math.Abs(v) < 1f));
        // down for the loud tenth of a second, then back up over the release
        Assert.InRange(mixer.LimitedFrames, rate / 10, 3 * rate / 2);
        // Exact equality at the last frame shows that the limiter's gain has returned to exactly
        // one, not just close to it.
        Assert.Equal(quiet.Samples[^1], output[^2]);
    }

    [Fact]
    public void A_broken_clip_sample_does_not_reach_the_output()
    {
        var clip = new AudioClip("bad", Rate, 1, [0.1f, float.NaN, float.PositiveInfinity, 0.1f]);
        var mixer = new AudioMixer(Rate);

        mixer.Submit([Voice(1, clip)]);
        var output = Render(mixer, 10);

        // Covers the frames after the bad samples too, so a NaN or infinity must not linger in the
        // mixer's state either.
        Assert.All(output, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void With_every_slot_busy_a_new_sound_is_dropped_and_the_rest_play_on()
    {
        var clip = Tone("loop", 1000);
        var mixer = new AudioMixer(Rate, maxVoices: 2);

        // Slots are taken in list order, so voices 1 and 2 fill both and voice 3 gets no position.
        mixer.Submit([Voice(1, clip, loop: true), Voice(2, clip, loop: true), Voice(3, clip, loop: true)]);
        Render(mixer, 100);

        Assert.Equal(2, mixer.ActiveVoices);
        Assert.NotNull(mixer.PositionOf(1));
        Assert.Null(mixer.PositionOf(3));
    }

    [Fact]
    public void A_render_that_is_not_whole_stereo_frames_is_refused()
    {
        // Three floats are one and a half stereo frames; the next line covers a device rate of
        // 100, which the constructor refuses.
        Assert.Throws<ArgumentException>(() => new AudioMixer(Rate).Render(new float[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioMixer(100));
    }
}
