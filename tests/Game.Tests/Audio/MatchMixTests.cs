/*
 * Plays one match with a bot in the whole app and checks the sound it makes, with no audio device.
 * Each turn of the loop ticks the game, collects the scene's voices, submits them to the mixer and
 * renders one step of sound, in that order, so the sound belongs to the state just reached. Full
 * scale and the ambience's position are checked in every frame; loudness, headroom and silence are
 * judged from totals once the bot has finished.
 */
using System.Diagnostics;
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Testing;
using Xunit.Abstractions;

namespace RuvevEzarKicking.Tests.Audio;

/// <summary>
/// The sound of a whole match, rendered offline: the bot plays through the built scene on a fixed
/// step, and after every frame the mixer gives that frame's worth of samples, as the device would
/// take them.
/// </summary>
public sealed class MatchMixTests : IClassFixture<RunningServices>, IDisposable
{
    private const float Step = 1f / 60f;
    private const int Rate = 48000;
    /// <summary>
    /// 48000 / 60 is 800 with no remainder. A rate that 60 does not divide would be rounded down,
    /// and the rendered sound would fall behind game time.
    /// </summary>
    private const int FramesPerStep = Rate / 60;
    // Past the ambience's one-second fade-in from silence at start-up.
    private const int QuietStartFrames = 90;
    // 1 ms of silence in a crowd that never stops talking is a hole in the stream.
    private const int GapFrames = Rate / 1000;

    private readonly RunningServices _services;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("match-mix-").FullName;

    public MatchMixTests(RunningServices services, ITestOutputHelper output)
    {
        _services = services;
        _output = output;
    }

    public void Dispose()
    {
        // A file still held open must not fail the test, so the folder may stay behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_match_mixed_offline_never_reaches_full_scale_and_the_ambience_loops_without_a_gap()
    {
        var settings = new BuildSettings();
        settings.UseServicesAt(_services.Services.Addresses);
        var prefs = Platform.Stores.PreferenceStore.InFolder(_folder);
        prefs.SetString("username", "Mix Kicker");
        // The GUID gives each run its own address, while the seeds of the game and the bot are
        // fixed.
        prefs.SetString("email", $"mix-{Guid.NewGuid():N}@example.com");
        using var app = GameApp.Create(new GameAppOptions { DataFolder = _folder, Settings = settings, Seed = 11 }, prefs);
        var bot = app.Scene.CreateObject("MixBot").AddComponent(new AutoPlayer { TargetMatches = 1, Seed = 3 });
        var rules = app.Parts.Rules;
        var ambience = app.Parts.Audio.Director.environmentAudioSource!;
        var loop = ambience.Clip!;
        // The loop's movement per step in its own frames, not the mixer's: a clip at 44100 Hz
        // would advance 800 * 44100 / 48000 = 735.
        var advance = FramesPerStep * (double)loop.SampleRate / Rate;

        var mixer = new AudioMixer(Rate);
        var buffer = new float[FramesPerStep * AudioMixer.Channels];
        var match = new List<float>();
        var goals = 0;
        rules.UpdateScore.Add(_ => goals++);
        double? position = null;
        int frame = 0, wraps = 0, silentRun = 0, longestSilence = 0;
        float peak = 0, matchPeakBeforeLimiter = 0;

        while (!bot.Finished)
        {
            Assert.True(frame < 60 * 600, "the bot did not finish its match in ten minutes of game time");
            app.Tick(Step);
            var playing = rules.currentGameState == GameState.OnGoing;
            // The list is empty only until the first frame of play is added, so the meter restarts
            // just before that frame is rendered and earlier sound stays out of the match's peak.
            if (playing && match.Count == 0) mixer.ResetMeter();
            mixer.Submit(AudioOutput.Collect(app.Scene));
            mixer.Render(buffer);
            frame++;
            if (playing)
            {
                match.AddRange(buffer);
                // Copied only during play, so nothing mixed after the match can raise it.
                matchPeakBeforeLimiter = mixer.PeakBeforeLimiter;
            }

            foreach (var s in buffer)
            {
                Assert.True(Math.Abs(s) < 1f, $"full scale reached in frame {frame}");
                peak = Math.Max(peak, Math.Abs(s));
            }

            // The ambience is read on without a break: each frame exactly one frame's worth further round its loop.
            var now = mixer.PositionOf(ambience.SceneObject.InstanceId);
            Assert.True(now is not null, $"the ambience stopped in frame {frame}");
            if (position is { } before)
            {
                // The remainder folds the position back at the loop's end: in a loop of 1000
                // frames, 900 plus an advance of 800 is due at 700.
                var expected = (before + advance) % loop.Frames;
                Assert.True(Math.Abs(now.Value - expected) < 1e-6, $"frame {frame}: the ambience read from {now} where {expected} was due");
                if (now < before) wraps++;
            }
            position = now;

            if (frame <= QuietStartFrames) continue;
            for (var k = 0; k < FramesPerStep; k++)
            {
                // Two samples make a frame, and it is silent only if both are under 0.0001. The
                // run carries over from buffer to buffer, so a hole across two steps is measured
                // whole.
                if (Math.Abs(buffer[2 * k]) < 1e-4f && Math.Abs(buffer[2 * k + 1]) < 1e-4f) silentRun++;
                else silentRun = 0;
                longestSilence = Math.Max(longestSilence, silentRun);
            }
        }

        var seconds = match.Count / 2.0 / Rate;
        var loudness = Loudness.Integrated(match.ToArray(), Rate, AudioMixer.Channels);
        var loudest = Loudness.MomentaryMax(match.ToArray(), Rate, AudioMixer.Channels);
        _output.WriteLine($"{frame} frames, match {seconds:0.0} s with {goals} goals, ambience looped {wraps} times");
        _output.WriteLine($"match mix {loudness:0.0} LUFS integrated, loudest 400 ms {loudest:0.0} LUFS, " +
                          $"peak before the limiter {Loudness.Decibels(matchPeakBeforeLimiter):0.0} dBFS, out {Loudness.Decibels(peak):0.0} dBFS, " +
                          $"limited {mixer.LimitedFrames} frames; longest quiet run {longestSilence} frames");

        Assert.True(seconds > 30, $"only {seconds:0.0} s of match were heard");
        Assert.True(goals > 0, "the bot scored no goal, so the loudest moment was never mixed");
        Assert.True(wraps >= 2, $"the ambience wrapped only {wraps} times");
        Assert.True(longestSilence < GapFrames, $"{longestSilence} frames of silence in a row");
        // Levelled clips leave the limiter nothing to do in a match: the sum itself stays under full scale.
        Assert.True(matchPeakBeforeLimiter < 1f, $"the match's sum peaked at {Loudness.Decibels(matchPeakBeforeLimiter):0.0} dBFS");
        Assert.InRange(loudness, -24, -14);
    }
}
