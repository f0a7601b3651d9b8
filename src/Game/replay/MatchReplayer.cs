using System.Diagnostics;
using RuvevEzarKicking.Platform.Diagnostics;

namespace RuvevEzarKicking.Replay;

/// <summary>The rules a replay plays by: the match length and the points per goal.</summary>
public sealed record ReplayRules(int TimerSeconds, int ScoreIncrement);

/// <summary>What a replayed match came to.</summary>
public sealed record ReplayOutcome(int Score, IReadOnlyList<KickResult> Kicks, int Frames);

/// <summary>A recording that cannot stand for a match: another build's, or one that does not end where its match ends.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>Plays a recorded match again from start to end with nothing to show, and says what it came to.</summary>
public static class MatchReplayer
{
    private const int BudgetCheckFrames = 256;

    public static ReplayOutcome Run(MatchRecording recording, ReplayRules rules, TimeSpan? budget = null, CancellationToken cancel = default, GameLog? log = null)
    {
        var clock = Stopwatch.StartNew();
        using var playback = ReplayPlayback.Start(recording, rules, log);
        while (!playback.IsOver)
        {
            if (playback.FramesPlayed % BudgetCheckFrames == 0)
            {
                cancel.ThrowIfCancellationRequested();
                if (budget is { } limit && clock.Elapsed > limit)
                    throw new ReplayRefusedException($"The replay did not finish within {limit.TotalSeconds:0.#} s.");
            }
            playback.Step();
        }
        return playback.Outcome();
    }
}
