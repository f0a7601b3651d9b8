using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using RuvevEzarKicking.Replay;
using RuvevEzarKicking.Services.Scores;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Replays;

/// <summary>
/// Replays accepted recordings, several at once, each in a game of its own under the rules these
/// services serve (never the recording's), within a time budget. A score is verified only when its
/// match replays to exactly the posted score; anything else (another score, a refusal, a fault, the
/// budget) leaves it not verified. The store keeps every accepted recording until its outcome is set,
/// so the services take up at start whatever an earlier run left, and stop without waiting for any.
/// </summary>
internal sealed class ReplayVerifier : IHostedService, IAsyncDisposable
{
    private readonly Channel<Job> _jobs = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleWriter = false });
    private readonly ConcurrentDictionary<string, TaskCompletionSource<bool>> _outcomes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly IScoreStore _store;
    private readonly ReplayRules _rules;
    private readonly TimeSpan _budget;
    private readonly int _workerCount;
    private readonly ILogger<ReplayVerifier> _log;
    private Task[] _workers = [];
    private int _stopped;
    private int _disposed;

    public ReplayVerifier(IScoreStore store, MatchRules rules, ServicesOptions options, ILogger<ReplayVerifier> log)
    {
        _store = store;
        _rules = new ReplayRules(rules.MatchSeconds, rules.PointsPerGoal);
        _budget = options.ReplayBudget;
        _log = log;
        _workerCount = Math.Max(1, options.ReplayWorkers > 0 ? options.ReplayWorkers : Environment.ProcessorCount);
    }

    /// <summary>Queues what an earlier run left, oldest first, and starts the workers.</summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        IReadOnlyList<PendingReplay> left = [];
        try
        {
            left = await _store.GetPendingReplaysAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The services still start; the recordings stay kept for the next start.
            _log.LogError(e, "The recordings waiting for their replay could not be read; they wait for the next start");
        }
        if (left.Count > 0)
            _log.LogInformation("{Count} recordings from before this start wait for their replay", left.Count);
        foreach (var pending in left)
            Queue(new Job(pending.SessionId, null, pending.Score));
        _workers = Enumerable.Range(0, _workerCount)
            .Select(_ => Task.Factory.StartNew(WorkAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap())
            .ToArray();
    }

    /// <summary>Queues a recording the store has just taken and kept.</summary>
    public void Enqueue(string sessionId, MatchRecording recording, int postedScore)
    {
        if (!Queue(new Job(sessionId, recording, postedScore)))
            _log.LogInformation("The recording of {SessionId} came in while the services stop; it is replayed at the next start", sessionId);
    }

    private bool Queue(Job job)
    {
        // Once per session: a recording listed at start may also be the one an upload just kept.
        if (!_outcomes.TryAdd(job.SessionId, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously)))
            return true;
        if (_jobs.Writer.TryWrite(job))
            return true;
        _outcomes.TryRemove(job.SessionId, out _);
        return false;
    }

    /// <summary>
    /// Whether the score was verified, once its recording has been replayed; null for a session not
    /// taken here. Cancelled when the services stop first, the recording then waiting for the next start.
    /// </summary>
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

    /// <summary>A kept recording as this build reads it; null with the reason when it can no longer be replayed here.</summary>
    internal static MatchRecording? ReadKept(byte[] bytes, out string why)
    {
        var recording = MatchRecordingFormat.TryRead(bytes, out why);
        if (recording is not null && recording.BuildId != BuildId.Current)
        {
            why = $"it comes from build {recording.BuildId}; these services replay build {BuildId.Current}";
            return null;
        }
        return recording;
    }

    private async Task WorkAsync()
    {
        var stop = _stop.Token;
        try
        {
            await foreach (var job in _jobs.Reader.ReadAllAsync(stop).ConfigureAwait(false))
                await SettleAsync(job, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private async Task SettleAsync(Job job, CancellationToken stop)
    {
        _outcomes.TryGetValue(job.SessionId, out var done);
        try
        {
            var recording = job.Recording;
            string why;
            if (recording is null)
            {
                if (await _store.GetPendingRecordingAsync(job.SessionId, stop).ConfigureAwait(false) is not { } bytes)
                {
                    // settled meanwhile by another instance on the same store
                    done?.TrySetCanceled(CancellationToken.None);
                    return;
                }
                recording = ReadKept(bytes, out why);
                if (recording is null)
                {
                    await _store.SetVerifiedAsync(job.SessionId, false, stop).ConfigureAwait(false);
                    _log.LogWarning("The recording of {SessionId} kept from before cannot be replayed any more ({Reason}); its score stays not verified",
                        job.SessionId, why);
                    done?.TrySetResult(false);
                    return;
                }
            }
            var verified = Replay(job, recording, stop, out why);
            await _store.SetVerifiedAsync(job.SessionId, verified, stop).ConfigureAwait(false);
            if (verified) _log.LogInformation("Score of {SessionId} verified by its replay", job.SessionId);
            else _log.LogInformation("Score of {SessionId} not verified: {Reason}", job.SessionId, why);
            done?.TrySetResult(verified);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // cut off by the stop: the store still keeps the recording for the next start
            done?.TrySetCanceled(stop);
            throw;
        }
        catch (Exception e)
        {
            // the store failed: the recording stays kept and is replayed again at the next start
            _log.LogError(e, "Settling the replay of {SessionId} failed; it is replayed again at the next start", job.SessionId);
            done?.TrySetException(e);
        }
    }

    // A fault of the replay itself settles the score as not verified, so it is not replayed at every start.
    private bool Replay(Job job, MatchRecording recording, CancellationToken stop, out string why)
    {
        try
        {
            return Verify(recording, job.PostedScore, _rules, _budget, stop, out why);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError(e, "Replaying the recording of {SessionId} failed", job.SessionId);
            why = "its replay failed";
            return false;
        }
    }

    /// <summary>Takes no more work and cuts off the replays under way; what is not settled stays kept for the next start.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        _jobs.Writer.TryComplete();
        // The workers wind down while the rest of the host stops; disposing waits for them.
        await _stop.CancelAsync().ConfigureAwait(false);
    }

    // The container disposes the verifier before the store it was made with (twice: as itself and as
    // the hosted service), so no worker outlives the store.
    public async ValueTask DisposeAsync()
    {
        await StopAsync(CancellationToken.None).ConfigureAwait(false);
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        // Each worker notices within a few frames of its replay.
        await Task.WhenAll(_workers).ConfigureAwait(false);
        foreach (var done in _outcomes.Values)
            done.TrySetCanceled();
        _stop.Dispose();
    }

    private sealed record Job(string SessionId, MatchRecording? Recording, int PostedScore);
}
