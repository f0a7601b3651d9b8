using RuvevEzarKicking.Platform.Codecs;

using RuvevEzarKicking.Testing;

namespace RuvevEzarKicking.Platform.Tests.Fuzz;

/// <summary>Pictures decode on several threads at once (parallel downloads); each call must get its own outcome.</summary>
public sealed class ParallelDecodeTests
{
    [Fact]
    public void Decoding_on_many_threads_gives_each_picture_its_own_outcome()
    {
        var random = new Random(9401);
        var inputs = Enumerable.Range(0, 40)
            .Select(i => ByteMutator.Mutate(i % 2 == 0 ? PictureBytesFuzzTests.Png : PictureBytesFuzzTests.Jpeg, random))
            .Append(PictureBytesFuzzTests.Png[..40])
            .Append(PictureBytesFuzzTests.Jpeg)
            .ToArray();
        var expected = inputs.Select(data => Outcome(data)).ToArray();
        Assert.All(expected, e => Assert.DoesNotContain('\0', e));
        Assert.True(expected.Distinct().Count() > 3, "the inputs should fail in different ways");

        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 4000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n =>
        {
            var i = n % inputs.Length;
            var got = Outcome(inputs[i]);
            if (got != expected[i]) wrong.Add($"input {i}: expected \"{expected[i]}\", got \"{got}\"");
        });

        Assert.True(wrong.IsEmpty, $"{wrong.Count} mixed-up outcomes, e.g. {wrong.FirstOrDefault()}");
    }

    // Pixels are left out: a damaged picture that still decodes may hold bytes the decoder never wrote.
    private static string Outcome(byte[] data) =>
        PictureCodec.TryDecode(data, out var texture, out var error) ? $"{texture!.Width}x{texture.Height}" : error;
}
