using System.Text.Json.Nodes;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Storage;
using RuvevEzarKicking.Services;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Tests.Proof;

/// <summary>The real services on a data folder of their own, so every stored score is this class's, with their configuration document at hand.</summary>
public sealed class ProofServices : RunningServices
{
    private string _document = "";

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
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
}
