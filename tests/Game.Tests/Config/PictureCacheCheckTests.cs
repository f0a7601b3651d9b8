/*
 * Checks how a received document's tag and useCache flag decide the fate of stored pictures and of
 * the "crc" file holding the last tag. The tests use a real SaveStore in a temporary folder,
 * seeded with one picture, and look at the files after the call to OnConfigReceived.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;

namespace RuvevEzarKicking.Tests.Configuration;

public sealed class PictureCacheCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("config-cache-").FullName;
    private readonly Scene _scene = new();
    private readonly CapturingLogSink _log = new();
    private readonly Config _config;
    private readonly SaveStore _store;

    public PictureCacheCheckTests()
    {
        _scene.Context.Log.AddSink(_log);
        _store = new SaveStore(_folder);
        _config = _scene.CreateObject("config").AddComponent<Config>();
        // The loader gets its store before the first tick, so it is already in place when the
        // component starts up.
        _config.saveStore = _store;
        _scene.Tick(1f / 60f);
        _store.WriteText("headshots/ball-0123.png", "cached picture");
    }

    public void Dispose()
    {
        _scene.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Tags compare by exact case, so v1 against V1 purges. With no stored tag the pictures stay
    /// and the tag is written. With the cache off the pictures go, but the tag file is left as it
    /// was, even when the document brings v2.
    /// </summary>
    [Theory]
    // stored tag, document tag, useCache -> tag file afterwards, pictures kept, log line
    [InlineData("v1", "v1", true, "v1", true, null)]
    [InlineData("v1", "v2", true, "v2", false, "Update Cache")]
    [InlineData("v1", "V1", true, "V1", false, "Update Cache")]
    [InlineData(null, "v1", true, "v1", true, "Creating CRC for cache")]
    [InlineData("v1", "v2", false, "v1", false, null)]
    [InlineData(null, "v2", false, null, false, null)]
    public void The_cache_follows_the_documents_tag(string? stored, string tag, bool useCache, string? tagAfter, bool picturesKept, string? logged)
    {
        // A null stored tag means that no tag file exists at all, which differs from an empty one.
        if (stored is not null) _store.WriteText("crc", stored);
        // The listener records the files as they are at the moment of the announcement; looking
        // afterwards could not reveal a late purge.
        var seenAtReady = new List<(string? Tag, bool Pictures)>();
        _config.ConfigReady.Add(() => seenAtReady.Add((ReadTag(), PicturesPresent())));

        _config.OnConfigReceived(ConfigDocuments.WithCache(tag, useCache));

        Assert.Equal(tagAfter, ReadTag());
        Assert.Equal(picturesKept, PicturesPresent());
        Assert.Equal(logged is null ? [] : new[] { logged }, _log.Lines);
        // the check is over before anyone hears of the document
        Assert.Equal([(tagAfter, picturesKept)], seenAtReady);
    }

    [Fact]
    public void Switching_the_cache_back_on_with_the_last_tag_purges_nothing()
    {
        _store.WriteText("crc", "v1");
        // This load deletes the pictures but leaves v1 in the tag file. The later load with v1
        // therefore finds a match and keeps the picture written in between.
        _config.OnConfigReceived(ConfigDocuments.WithCache("v1", useCache: false));
        _store.WriteText("headshots/new-picture.png", "downloaded again");

        _config.OnConfigReceived(ConfigDocuments.WithCache("v1", useCache: true));

        Assert.True(_store.Exists("headshots/new-picture.png"));
        Assert.Empty(_log.Lines);
    }

    private string? ReadTag() => _store.Exists("crc") ? _store.ReadText("crc") : null;

    private bool PicturesPresent() => _store.Exists("headshots/ball-0123.png");
}
