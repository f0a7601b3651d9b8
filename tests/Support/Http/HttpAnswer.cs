using System.Text;

namespace RuvevEzarKicking.Testing;

/// <summary>
/// What the loopback server sends back for a request: status, headers, body and content type, and
/// how it goes out: at once, held until a gate opens, after a delay, or cut off part-way.
/// </summary>
public sealed record HttpAnswer
{
    public int Status { get; init; } = 200;

    public byte[] Body { get; init; } = [];

    /// <summary>Null sends no Content-Type header.</summary>
    public string? ContentType { get; init; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>The answer waits for this gate before anything is written.</summary>
    public AnswerGate? Gate { get; init; }

    /// <summary>Real time waited before anything is written (after the gate). For benchmarks; tests hold answers with a gate.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>When set, the full Content-Length is announced, this many body bytes are sent and the connection is aborted.</summary>
    public int? CutAfterBytes { get; init; }

    public static HttpAnswer Text(string body, string contentType = "text/plain; charset=utf-8", int status = 200) =>
        new() { Status = status, Body = Encoding.UTF8.GetBytes(body), ContentType = contentType };

    public static HttpAnswer Json(string body, int status = 200) => Text(body, "application/json", status);

    public static HttpAnswer Bytes(byte[] body, string contentType, int status = 200) =>
        new() { Status = status, Body = body, ContentType = contentType };

    /// <summary>An error status with a short plain-text body.</summary>
    public static HttpAnswer Failing(int status, string body = "") => Text(body, "text/plain; charset=utf-8", status);

    public HttpAnswer WithHeader(string name, string value) => this with { Headers = [.. Headers, new(name, value)] };

    public HttpAnswer HeldBy(AnswerGate gate) => this with { Gate = gate };

    public HttpAnswer DelayedBy(TimeSpan delay) => this with { Delay = delay };

    public HttpAnswer CutAfter(int bytes) => this with { CutAfterBytes = bytes };
}

/// <summary>Holds every answer that names it until the test releases it; never opens by itself.</summary>
public sealed class AnswerGate
{
    private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool IsReleased => _open.Task.IsCompleted;

    public void Release() => _open.TrySetResult();

    internal Task WaitAsync(CancellationToken ct) => _open.Task.WaitAsync(ct);
}
