using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Replays;

/// <summary>
/// Replays accepted recordings, several at once, each in a game of its own under the rules these
/// services serve (never the recording's), within a time budget. A score is verified only when its
/// match replays to exactly the posted score; anything else (another score, a refusal, a fault, the
/// budget) leaves it not verified.
/// </summary>
internal sealed class ReplayVerifier : IAsyncDisposable
{
    private readonly Channel<Job> _jobs = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleWriter = false });
    private readonly ConcurrentDictionary<string, TaskCompletionSource<bool>> _outcomes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _workers;
    private readonly IScoreStore _store;
    private readonly ReplayRules _rules;
    private readonly TimeSpan _budget;
    private readonly ILogger<ReplayVerifier> _log;

    public ReplayVerifier(IScoreStore store, MatchRules rules, ServicesOptions options, ILogger<ReplayVerifier> log)
    {
        _store = store;
        _rules = new ReplayRules(rules.MatchSeconds, rules.PointsPerGoal);
        _budget = options.ReplayBudget;
        _log = log;
        var workers = options.ReplayWorkers > 0 ? options.ReplayWorkers : Environment.ProcessorCount;
        _workers = Enumerable.Range(0, Math.Max(1, workers))
            .Select(_ => Task.Factory.StartNew(WorkAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap())
            .ToArray();
    }

    public void Enqueue(string sessionId, MatchRecording recording, int postedScore)
    {
        _outcomes.TryAdd(sessionId, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_jobs.Writer.TryWrite(new Job(sessionId, recording, postedScore)))
            _log.LogWarning("The recording of {SessionId} came in while the services stop; its score stays not verified", sessionId);
    }

    /// <summary>Whether the score was verified, once its recording has been replayed; null for a session not taken here.</summary>
    internal Task<bool>? Outcome(string sessionId) => _outcomes.TryGetValue(sessionId, out var done) ? done.Task : null;

    /// <summary>Replays one recording against a posted score: true when it comes to that score.</summary>
    internal static bool Verify(MatchRecording recording, int postedScore, ReplayRules rules, TimeSpan budget, CancellationToken stop, out string why)
    {
        try
        {
            var outcome = MatchReplayer.Run(recording, rules, budget, stop);
            why = outcome.Score == postedScore ? "" : $"it replays to {outcome.Score}, not the posted {postedScore}";
            return outcome.Score == postedScore;
        }
        catch (ReplayRefusedException e)
        {
            why = e.Message;
            return false;
        }
    }

    private async Task WorkAsync()
    {
        await foreach (var job in _jobs.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
        {
            var verified = false;
            try
            {
                verified = Verify(job.Recording, job.PostedScore, _rules, _budget, _stop.Token, out var why);
                if (verified) _log.LogInformation("Score of {SessionId} verified by its replay", job.SessionId);
                else _log.LogInformation("Score of {SessionId} not verified: {Reason}", job.SessionId, why);
                await _store.SetVerifiedAsync(job.SessionId, verified, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                verified = false;
                _log.LogError(e, "Replaying the recording of {SessionId} failed", job.SessionId);
            }
            finally
            {
                if (_outcomes.TryGetValue(job.SessionId, out var done)) done.TrySetResult(verified);
            }
        }
    }

    // An accepted recording is replayed before the services stop: each one is bounded by the budget,
    // so the queue drains within a few budgets; past that the rest stay not verified.
    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        var drained = Task.WhenAll(_workers);
        var limit = _budget * 2 + TimeSpan.FromSeconds(1);
        if (await Task.WhenAny(drained, Task.Delay(limit)).ConfigureAwait(false) != drained)
        {
            _log.LogWarning("The services stop with recordings still queued; their scores stay not verified");
            await _stop.CancelAsync().ConfigureAwait(false);
        }
        try { await drained.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        _stop.Dispose();
    }

    private sealed record Job(string SessionId, MatchRecording Recording, int PostedScore);
}
