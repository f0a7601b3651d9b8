/*
 * Checks the loading of audio clips by path through registered providers: decoding, caching,
 * overriding and the logging of failures. The resources are static state, so they are reset before
 * and after each test; otherwise providers and cached clips would leak from one test into the
 * next. Tests register an in-memory provider, load by path without extension, then look at the
 * clip, at the file names the provider was asked for and at the captured log.
 */
using RuvevEzarKicking.Platform.Audio;
using RuvevEzarKicking.Platform.Content;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Audio;

// The built-in resources are the process's, shared by every game; only these tests change them.
public sealed class ResourcesTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly Scene _scene;

    public ResourcesTests()
    {
        // Reset comes first, so a test starts without providers or cached results left by earlier
        // code.
        Resources.Reset();
        // lines of a load go to the log of the game that loads
        _scene = new Scene(context: new GameContext(new GameLog(_log)));
    }

    public void Dispose()
    {
        _scene.Dispose();
        Resources.Reset();
    }

    /// <summary>
    /// Serves files from a dictionary and returns null for a name it does not have. It notes each
    /// request, including those that find nothing, so a test can count how often the cache was
    /// bypassed.
    /// </summary>
    private sealed class MemoryProvider(Dictionary<string, byte[]> files) : IResourceProvider
    {
        public List<string> Opened { get; } = new();

        public Stream? Open(string fileName)
        {
            Opened.Add(fileName);
            return files.TryGetValue(fileName, out var b) ? new MemoryStream(b) : null;
        }
    }

    /// <summary>
    /// Mono, so one sample is one frame. Tests give their files different lengths and tell from the
    /// frame count which one was loaded.
    /// </summary>
    private static byte[] Wav(params short[] samples) => WavBytes.Pcm(1, 22050, 16, WavBytes.Int16(samples)).ToArray();

    [Fact]
    public void Loads_a_clip_by_path_without_extension_and_caches_it()
    {
        var provider = new MemoryProvider(new() { ["Sound/shoot.wav"] = Wav(1, 2, 3) });
        Resources.Register(provider);

        var first = Resources.LoadAudioClip("Sound/shoot");
        var second = Resources.LoadAudioClip("Sound/shoot");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("Sound/shoot", first.Name);
        Assert.Equal(3, first.Frames);
        // Two loads led to one request, with the extension added to the path.
        Assert.Equal(["Sound/shoot.wav"], provider.Opened);
    }

    [Fact]
    public void A_missing_clip_is_null_and_logged_once()
    {
        var provider = new MemoryProvider(new());
        Resources.Register(provider);

        Assert.Null(Resources.LoadAudioClip("Sound/nothing"));
        Assert.Null(Resources.LoadAudioClip("Sound/nothing"));

        // A miss is cached like a hit: the second load neither asks the provider again nor writes
        // a second log line.
        Assert.Equal(["Resources: audio clip \"Sound/nothing\" not found"], _log.Lines);
        Assert.Single(provider.Opened);
    }

    [Fact]
    public void An_unreadable_clip_is_null_with_the_reason_logged()
    {
        Resources.Register(new MemoryProvider(new() { ["Sound/broken.wav"] = "not audio"u8.ToArray() }));

        Assert.Null(Resources.LoadAudioClip("Sound/broken"));

        var line = Assert.Single(_log.Lines);
        // The line carries the decoder's own message after the resource prefix, so the log says
        // why the file was refused. The load itself returns null and does not throw.
        Assert.StartsWith("Resources: audio clip \"Sound/broken\" could not be decoded: WAV \"Sound/broken\": ", line);
    }

    [Fact]
    public void The_empty_path_is_no_clip()
    {
        // The one file on offer is named by the bare extension, so a null result shows that such a
        // load does not end up matching it.
        Resources.Register(new MemoryProvider(new() { [".wav"] = Wav(1) }));

        Assert.Null(Resources.LoadAudioClip(""));
        Assert.Null(Resources.LoadAudioClip(null));
    }

    [Fact]
    public void A_later_provider_overrides_an_earlier_one_and_clears_the_cache()
    {
        Resources.Register(new MemoryProvider(new() { ["Sound/a.wav"] = Wav(1), ["Sound/b.wav"] = Wav(1, 1) }));
        var before = Resources.LoadAudioClip("Sound/a");
        // Stores a miss for this path before any provider has it. Registering the next provider
        // must clear that too, or the last assertion would still get null.
        Assert.Null(Resources.LoadAudioClip("Sound/c"));

        Resources.Register(new MemoryProvider(new() { ["Sound/a.wav"] = Wav(1, 2, 3, 4), ["Sound/c.wav"] = Wav(5) }));

        // A clip handed out earlier stays as it was; only new loads see the override.
        Assert.Equal(1, before!.Frames);
        Assert.Equal(4, Resources.LoadAudioClip("Sound/a")!.Frames);
        // The later provider lacks this file, so the search goes on to the earlier one.
        Assert.Equal(2, Resources.LoadAudioClip("Sound/b")!.Frames);
        Assert.Equal(1, Resources.LoadAudioClip("Sound/c")!.Frames);
    }
}
