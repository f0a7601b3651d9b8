/*
 * Applies one to three random edits in sequence to a copy of a byte array, drawing every choice
 * from the caller's Random, so the same input and an equally seeded generator give the same
 * damage.
 */
namespace RuvevEzarKicking.Testing;

/// <summary>Byte-wise damage to a valid file: flips, interesting values, cuts, inserts, repeats, big numbers.</summary>
public static class ByteMutator
{
    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];

    public static byte[] Mutate(byte[] original, Random random)
    {
        var data = original.ToList();
        var steps = random.Next(1, 4);
        for (var s = 0; s < steps; s++)
        {
            // An earlier cut at index 0 or a removal can leave the list empty, and no index would
            // then be valid; one random byte gives the next edit something to work on.
            if (data.Count == 0) data.Add((byte)random.Next(256));
            var at = random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    data[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 2:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 3:
                    data.InsertRange(at, Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // The run is clipped at the end of the data: with 10 bytes and at = 7, a drawn
                    // 20 becomes 3. GetRange copies it before the insertion.
                    var length = Math.Min(random.Next(1, 64), data.Count - at);
                    data.InsertRange(random.Next(data.Count), data.GetRange(at, length));
                    break;
                case 5:
                    data.RemoveRange(at, Math.Min(random.Next(1, 16), data.Count - at));
                    break;
                default:
                    // a length, size or count field turned huge
                    for (var k = 0; k < 4 && at + k < data.Count; k++)
                        data[at + k] = k == 0 ? (byte)random.Next(0x40, 0x100) : (byte)random.Next(256);
                    break;
            }
        }
        return [.. data];
    }
}
