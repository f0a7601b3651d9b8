using System.Text;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Tasks;

namespace RuvevEzarKicking.Platform.Web;

/// <summary>
/// One HTTP(S) request. Build it with <see cref="Get"/>, <see cref="GetTexture"/> or <see cref="Post(string, string, IEnumerable{KeyValuePair{string, string}}?)"/>,
/// start it with <see cref="Send"/>, then read the results on the main thread once <see cref="IsDone"/>.
/// The network work (and decoding a picture) runs off the main thread; the results appear when the
/// frame loop publishes them, never in the frame the request was sent. A timed task can
/// <c>yield return</c> the request to wait for it.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly byte[]? _body;
    private CancellationTokenSource? _cancel;
    private Outcome? _outcome;
    private Task _finished = Task.CompletedTask;
    private volatile bool _aborted;
    private string? _text;
    private int _coverWidth;
    private int _coverHeight;

    private WebRequest(string url, string method, WebRequestKind kind, byte[]? body)
    {
        Url = url ?? "";
        Method = method;
        Kind = kind;
        _body = body;
    }

    public static WebRequest Get(string url) => new(url, "GET", WebRequestKind.Text, null);

    /// <summary>A GET whose body must be a PNG or JPEG; anything else finishes with an <see cref="Error"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, "GET", WebRequestKind.Picture, null);

    /// <summary>
    /// As <see cref="GetTexture(string)"/>, the picture then reduced off the main thread to what a
    /// <paramref name="coverWidth"/> x <paramref name="coverHeight"/> screen needs (<see cref="PictureCodec.Reduced"/>);
    /// <see cref="Bytes"/> keep the picture as it came.
    /// </summary>
    public static WebRequest GetTexture(string url, int coverWidth, int coverHeight) =>
        new(url, "GET", WebRequestKind.Picture, null) { _coverWidth = coverWidth, _coverHeight = coverHeight };

    /// <summary>A POST of <paramref name="body"/> as UTF-8 (no byte-order mark), headers sent in the given order.</summary>
    public static WebRequest Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Post(url, Utf8NoBom.GetBytes(body ?? ""), headers);

    public static WebRequest Post(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        var request = new WebRequest(url, "POST", WebRequestKind.Text, body ?? []);
        if (headers is not null)
            foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        return request;
    }

    public string Url { get; }
    public string Method { get; }
    public WebRequestKind Kind { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>Whole request limit in milliseconds; 0 means none.</summary>
    public int TimeoutMilliseconds { get; set; }

    public bool IsSent { get; private set; }

    /// <summary>True from the first frame after the request has finished (success or failure).</summary>
    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    /// <summary>Null on success; otherwise the network error or the HTTP status line, e.g. "HTTP/1.1 404 Not Found".</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code, 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body as text (also for HTTP error statuses); empty until done. Decoded on first read.</summary>
    public string Text => IsDone ? _text ??= DecodeText(Bytes, _outcome!.Charset) : "";

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The decoded picture of a successful <see cref="GetTexture"/>.</summary>
    public Texture? Texture { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Finishes in the background when the outcome is known, before it is published.</summary>
    internal Task Finished => _finished;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (IsSent) throw new InvalidOperationException("Headers cannot change after the request was sent.");
        _headers.Add(new(name, value));
    }

    /// <summary>
    /// Starts the request and returns at once. Results are published through <paramref name="queue"/>;
    /// by default the queue of the game whose scene runs in this flow.
    /// </summary>
    public WebRequest Send(WebCompletionQueue? queue = null)
    {
        if (IsSent) throw new InvalidOperationException("A request can be sent only once.");
        var target = queue ?? CurrentScene.Value?.Context.WebCompletions
            ?? throw new InvalidOperationException("A request sent outside a game needs a completion queue: no game's scene runs in this flow.");
        IsSent = true;
        _cancel = TimeoutMilliseconds > 0 ? new CancellationTokenSource(TimeoutMilliseconds) : new CancellationTokenSource();
        var token = _cancel.Token;
        target.Sent();
        _finished = Task.Run(async () =>
        {
            _outcome = await RunAsync(token).ConfigureAwait(false);
            target.Enqueue(this);
        });
        return this;
    }

    /// <summary>Drops a request still under way; it then finishes with the error "Request aborted".</summary>
    public void Dispose()
    {
        if (IsDone || _cancel is null) return;
        _aborted = true;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal void Publish()
    {
        var outcome = _outcome!;
        Error = outcome.Error;
        StatusCode = outcome.StatusCode;
        Bytes = outcome.Bytes;
        Texture = outcome.Texture;
        ResponseHeaders = outcome.Headers;
        IsDone = true;
        _cancel?.Dispose();
    }

    private async Task<Outcome> RunAsync(CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Outcome.Failed($"Invalid address \"{Url}\": only absolute http and https addresses can be requested");

        try
        {
            using var message = BuildMessage(uri);
            using var client = WebClientPool.ForOneRequest();
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var headers = CollectHeaders(response);
            var charset = response.Content.Headers.ContentType?.CharSet;

            if (!response.IsSuccessStatusCode)
                return new Outcome(StatusLine(response), status, bytes, charset, null, headers);

            if (Kind == WebRequestKind.Picture)
            {
                if (!PictureCodec.TryDecode(bytes, out var texture, out var error, Url))
                    return new Outcome($"Response is not a usable picture: {error}", status, bytes, charset, null, headers);
                return new Outcome(null, status, bytes, charset, PictureCodec.Reduced(texture!, _coverWidth, _coverHeight), headers);
            }
            return new Outcome(null, status, bytes, charset, null, headers);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return Outcome.Failed(_aborted ? "Request aborted" : $"Request timed out after {TimeoutMilliseconds} ms");
        }
        catch (Exception e)
        {
            return Outcome.Failed(Describe(e));
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (_body is not null) message.Content = new ByteArrayContent(_body);
        foreach (var (name, value) in _headers)
        {
            var isContentHeader = name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase);
            if (isContentHeader && message.Content is not null)
            {
                message.Content.Headers.Remove(name);
                if (message.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            else if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }
            throw new InvalidOperationException($"The header \"{name}\" cannot be sent with a {Method} request");
        }
        return message;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var reason = string.IsNullOrEmpty(response.ReasonPhrase)
            ? ReasonPhrases.For((int)response.StatusCode)
            : response.ReasonPhrase;
        var version = response.Version;
        return $"HTTP/{version.Major}.{version.Minor} {(int)response.StatusCode} {reason}".TrimEnd();
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string DecodeText(byte[] bytes, string? charset)
    {
        Encoding encoding = Utf8NoBom;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        var text = encoding.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (var current = e; current is not null; current = current.InnerException)
        {
            var text = current.Message.Replace(", see inner exception.", "").Replace(" See the inner exception for details.", "").TrimEnd('.');
            if (text.Length > 0 && !parts.Any(p => p.Contains(text, StringComparison.Ordinal))) parts.Add(text);
        }
        return string.Join(": ", parts);
    }

    private sealed record Outcome(string? Error, int StatusCode, byte[] Bytes, string? Charset, Texture? Texture, IReadOnlyDictionary<string, string> Headers)
    {
        public static Outcome Failed(string error) => new(error, 0, [], null, null, new Dictionary<string, string>());
    }
}
