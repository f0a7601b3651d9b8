using RuvevEzarKicking.Configuration;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Replay;

namespace RuvevEzarKicking.Desktop.App;

/// <summary>
/// A saved match played back for a person: read and checked before anything opens, played under
/// the rules of the configuration document the game would load, one recorded frame a loop frame.
/// </summary>
internal sealed class ReplayRun : IDisposable
{
    private ReplayRun(ReplayPlayback playback, bool stopAtEnd)
    {
        Playback = playback;
        StopAtEnd = stopAtEnd;
    }

    public ReplayPlayback Playback { get; }

    /// <summary>Headless, the program ends with the match; a window stays on its last frame until closed.</summary>
    public bool StopAtEnd { get; }

    public bool Done { get; private set; }

    /// <summary>Why the playback stopped early, if it did.</summary>
    public string? Refusal { get; private set; }

    /// <summary>The recording in <paramref name="path"/>; null with the reason when it cannot be played.</summary>
    public static MatchRecording? Read(string path, out string error)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MatchRecordingFormat.MaxBytes)
            {
                error = $"{path} is {length} bytes; a recording is at most {MatchRecordingFormat.MaxBytes}";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
        var recording = MatchRecordingFormat.TryRead(bytes, out var damage);
        error = recording is null ? $"{path} is not a usable match recording: {damage}" : "";
        return recording;
    }

    /// <summary>The match rules of the document at <paramref name="configUrl"/>; null with the reason when it cannot be had.</summary>
    public static ReplayRules? RulesFrom(string configUrl, out string error)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
            var text = http.GetStringAsync(configUrl).GetAwaiter().GetResult();
            if (ConfigReader.Read(text) is { } model)
            {
                error = "";
                return new ReplayRules(model.ruvevEzar.timer, model.ruvevEzar.scoreIncrement);
            }
            error = $"the configuration at {configUrl} is empty";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or
                                       System.Text.Json.JsonException or InvalidDataException or UriFormatException)
        {
            error = $"cannot read the configuration at {configUrl}: {e.Message}";
        }
        return null;
    }

    public static ReplayRun Start(MatchRecording recording, ReplayRules rules, GameLog log, bool stopAtEnd) =>
        new(ReplayPlayback.Start(recording, rules, log), stopAtEnd);

    public void Step()
    {
        if (Done) return;
        try
        {
            Playback.Step();
            if (!Playback.IsOver) return;
            Playback.Outcome();
        }
        catch (ReplayRefusedException e)
        {
            Refusal = e.Message;
        }
        Done = true;
    }

    public void Dispose() => Playback.Dispose();
}
