/*
 * Times how long a scene takes to obtain a set of pictures, with and without a filled cache.
 * RunAsync encodes the pictures, maps them on the loopback server and calls Start three times. The
 * first call uses a throwaway store, and the next two share one store, so the last can read what
 * the middle one saved. Request counts are differences of the server's running total, taken around
 * each start.
 */
using System.Diagnostics;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Bench.Assets;

/// <summary>
/// Distinct pictures from a loopback server that answers each request after a delay: the first
/// start downloads them all at once; the second start takes them from the picture cache.
/// A plain timed runner: `dotnet run -c Release --project bench -- assets [PICTURES] [DELAY_MS]`.
/// </summary>
public static class AssetsBenchmark
{
    private const float Dt = 1f / 60f;

    public static Task RunAsync(string[] args)
    {
        // With the defaults of 25 pictures and 200 ms, the one-after-another figure printed for
        // comparison is 5000 ms.
        var count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 25;
        var delay = TimeSpan.FromMilliseconds(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);

        // Encoding happens here, before any clock starts. Index 7 becomes /pictures/p07.png, and
        // the number grows to three digits from 100 on.
        var pictures = Enumerable.Range(0, count).ToDictionary(i => $"/pictures/p{i:00}.png", i => PictureCodec.EncodePng(Picture(i)));
        var dataDir = Path.Combine(Path.GetTempPath(), "ruvevezar-assets-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var server = LoopbackHttpServer.Start();
            foreach (var (path, picture) in pictures) server.Map("GET", path, HttpAnswer.Bytes(picture, "image/png").DelayedBy(delay));
            var urls = pictures.Keys.Select(server.Url).ToArray();
            var store = new SaveStore(Path.Combine(dataDir, "device"));

            // a cold process pays for JIT and connection set-up once; that run is shown apart
            var cold = Start(new SaveStore(Path.Combine(dataDir, "cold")), urls);
            Console.WriteLine($"cold start:   {count} pictures downloaded in {cold.Elapsed.TotalMilliseconds:F0} ms");
            // The server's list keeps growing, so the cold run's requests are remembered here and
            // subtracted from the first start's count.
            var coldRequests = server.Requests.Count;

            var first = Start(store, urls);
            Console.WriteLine($"first start:  {count} pictures, {delay.TotalMilliseconds:F0} ms per answer: " +
                              $"all arrived in {first.Elapsed.TotalMilliseconds:F0} ms over {first.Frames} frames " +
                              $"(one after another would take {count * delay.TotalMilliseconds:F0} ms), {server.Requests.Count - coldRequests} requests");

            var before = server.Requests.Count;
            var second = Start(store, urls);
            Console.WriteLine($"second start: all {count} from the cache in {second.Elapsed.TotalMilliseconds:F1} ms over {second.Frames} frames, " +
                              $"{server.Requests.Count - before} requests");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
        return Task.CompletedTask;
    }

    /// <summary>One start: a scene whose picture components are all handed their address in one frame.</summary>
    private static (TimeSpan Elapsed, int Frames) Start(SaveStore store, string[] urls)
    {
        using var scene = new Scene(context: SilentGame.Context());
        var downloader = scene.CreateObject("ImageDownloader").AddComponent<ImageDownloader>();
        downloader.saveStore = store;
        // Set before any address is handed out, so the downloader knows how many pictures to
        // expect before the first can arrive.
        downloader.TotalImages = urls.Length;
        var loaders = urls.Select((_, i) =>
        {
            var obj = scene.CreateObject("picture" + i);
            obj.AddComponent<RawImage>();
            return obj.AddComponent<ServerLoadImage>();
        }).ToArray();
        // One tick before the clock starts keeps the new objects' first frame out of the measured
        // time.
        scene.Tick(Dt);

        var done = false;
        // Subscribed before the addresses are set, so completion cannot be missed however early it
        // is raised.
        downloader.AllImagesDownloaded.Add(() => done = true);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < urls.Length; i++) loaders[i].SetAssetUrl(urls[i]);
        var frames = 0;
        while (!done)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The pictures did not all arrive within 60 s.");
            // Ticks run back to back without pacing, so the frame count shows how often the loop
            // turned, not elapsed time divided by 1/60 s.
            scene.Tick(Dt);
            frames++;
        }
        return (watch.Elapsed, frames);
    }

    private static Texture Picture(int seed)
    {
        var t = new Texture(256, 256);
        // Seeding by index gives each picture different content that is the same on every run.
        // Random bytes hardly compress, so each PNG stays near the raw 256 x 256 x 4 = 262144
        // bytes.
        var random = new Random(seed);
        random.NextBytes(t.Pixels);
        // Every fourth byte, at 3, 7, 11 and so on, is alpha; setting it to 255 makes the noise
        // fully opaque.
        for (var i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
        return t;
    }
}
