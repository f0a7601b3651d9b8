using System.Text.Json.Nodes;
using RuvevEzarKicking.Services;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Tests.Proof;

/// <summary>The real services on a data folder of their own, so every stored score is this class's.</summary>
public sealed class ProofServices : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("proof-services-").FullName;
    private string _document = "";

    public GameServices Services { get; private set; } = null!;
    public HttpClient Http { get; } = new();

    public async Task InitializeAsync()
    {
        Services = await GameServices.StartAsync(new ServicesOptions { DataDir = _dataDir, SigningKey = BuildSettings.DemoSigningKey });
        _document = await Http.GetStringAsync(Services.ConfigUrl);
    }

    public string PicturesBase => new Uri(Services.BaseAddress, ServicePaths.Pictures).ToString();

    /// <summary>
    /// The services' own configuration document with a match of <paramref name="timer"/> seconds and,
    /// when given, every picture address moved onto <paramref name="picturesBase"/>.
    /// </summary>
    public string Document(int? timer = null, string? picturesBase = null)
    {
        var root = JsonNode.Parse(_document)!;
        if (timer is { } t) root["ruvevEzar"]!["timer"] = t;
        if (picturesBase is not null) MovePictures(root, PicturesBase, picturesBase);
        return root.ToJsonString();
    }

    private static void MovePictures(JsonNode node, string from, string to)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o.ToList())
                {
                    if (child is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith(from, StringComparison.Ordinal))
                        o[key] = to + s[from.Length..];
                    else if (child is not null) MovePictures(child, from, to);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith(from, StringComparison.Ordinal))
                        a[i] = to + s[from.Length..];
                    else if (a[i] is { } child) MovePictures(child, from, to);
                }
                break;
        }
    }

    public async Task<(long Count, HashSet<string> Missing)> StoredAsync(IEnumerable<string> sessionIds)
    {
        await using var store = ScoreStoreFactory.Create(null, _dataDir);
        await store.InitializeAsync(CancellationToken.None);
        var missing = new HashSet<string>();
        foreach (var id in sessionIds)
            if (await store.FindScoreAsync(id, CancellationToken.None) is null) missing.Add(id);
        return (await store.CountScoresAsync(CancellationToken.None), missing);
    }

    /// <summary>The score stored under <paramref name="sessionId"/>, or null.</summary>
    public async Task<ScoreEntry?> FindAsync(string sessionId)
    {
        await using var store = ScoreStoreFactory.Create(null, _dataDir);
        await store.InitializeAsync(CancellationToken.None);
        return await store.FindScoreAsync(sessionId, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Services.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
