/*
 * Sends broken pictures through the full path of a web request: a loopback server answers,
 * WebRequest fetches and decodes, and the frame loop carries the request to its end.
 * InitializeAsync prepares the bodies and maps each one to a route before a test runs, and
 * DisposeAsync shuts the server down. The tests then go through Fetch and look at the texture, the
 * error and the status code.
 */
using RuvevEzarKicking.Platform.Tests.Web;
using RuvevEzarKicking.Platform.Web;
using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

/// <summary>Damaged picture answers over real HTTP: every request finishes, with a texture or an error.</summary>
public sealed class PictureDownloadFuzzTests : IAsyncLifetime
{
    private const int Seed = 7101;
    private const int MutatedCases = 60;

    private readonly Dictionary<string, byte[]> _answers = new();
    private readonly FrameLoop _loop = new();
    private LoopbackHttpServer _server = null!;

    public async Task InitializeAsync()
    {
        // xUnit runs this setup anew for each test case, and the fixed seed gives every run the
        // same body for the same mutated name.
        var random = new Random(Seed);
        for (var i = 0; i < MutatedCases; i++)
            _answers[$"mutated-{i}"] = ByteMutator.Mutate(i % 2 == 0 ? PictureBytesFuzzTests.Png : PictureBytesFuzzTests.Jpeg, random);
        _answers["empty"] = [];
        _answers["jpeg-cut-in-first-segment"] = PictureBytesFuzzTests.Jpeg[..8];
        _answers["png-cut-in-half"] = PictureBytesFuzzTests.Png[..(PictureBytesFuzzTests.Png.Length / 2)];
        _answers["png-100000-square"] = PngBytes.Rgba(100_000, 100_000, PngBytes.Zeros(16));
        _answers["png-10000-square-complete"] = PngBytes.Blank(10_000, 10_000);

        _server = await LoopbackHttpServer.StartAsync();
        // All these bodies are labelled image/png, so the ones made from the JPEG sample arrive
        // under a content type that does not match them.
        foreach (var (name, body) in _answers) _server.Map("GET", "/p/" + name, HttpAnswer.Bytes(body, "image/png"));
        _server.Map("GET", "/cut", HttpAnswer.Bytes(PictureBytesFuzzTests.Jpeg, "image/jpeg").CutAfter(12));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Each name must also be a key set in InitializeAsync, since the route is built from it.
    /// </summary>
    public static TheoryData<string> Named =>
        ["empty", "jpeg-cut-in-first-segment", "png-cut-in-half", "png-100000-square", "png-10000-square-complete"];

    [Theory]
    [MemberData(nameof(Named))]
    public async Task A_broken_picture_answer_finishes_with_an_error(string name)
    {
        var request = await Fetch(_server.Url("/p/" + name));

        Assert.Null(request.Texture);
        Assert.StartsWith("Response is not a usable picture", request.Error);
    }

    [Fact]
    public async Task A_connection_cut_mid_picture_finishes_with_an_error()
    {
        var request = await Fetch(_server.Url("/cut"));

        Assert.Null(request.Texture);
        // Checks only that some error text exists, without the prefix expected above, because here
        // the transfer itself breaks off.
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
    }

    [Fact]
    public async Task Damaged_picture_answers_finish_with_a_texture_or_an_error()
    {
        for (var i = 0; i < MutatedCases; i++)
        {
            var context = $"seed {Seed} case {i}";
            var request = await Fetch(_server.Url($"/p/mutated-{i}"));
            // True when exactly one of the two is set: a null error demands a texture, and an
            // error text demands that there is none.
            Assert.True(request.Error is null == request.Texture is not null, $"{context}: error \"{request.Error}\", texture {request.Texture is not null}");
            // The server did answer, so a picture that fails to decode must not change the HTTP
            // status.
            Assert.Equal(200, request.StatusCode);
        }
    }

    private async Task<WebRequest> Fetch(string url)
    {
        // Texture and Error may be read only after FinishAsync has returned, which is why every
        // test comes through here.
        var request = WebRequest.GetTexture(url).Send(_loop.Queue);
        await _loop.FinishAsync(request);
        Assert.True(request.IsDone);
        return request;
    }
}
