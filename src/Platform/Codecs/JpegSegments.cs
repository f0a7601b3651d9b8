namespace RuvevEzarKicking.Platform.Codecs;

/// <summary>
/// Walks the marker segments of a JPEG file. The decoder skips a segment by seeking past it and then
/// never notices the end of the data, so a segment that claims more bytes than remain (a cut-off
/// download) would spin it forever; such files are refused here first.
/// </summary>
internal static class JpegSegments
{
    private const byte StartOfScan = 0xDA;
    private const byte EndOfImage = 0xD9;

    /// <summary>Null when every segment fits in the data, else what is wrong.</summary>
    public static string? FindDamage(ReadOnlySpan<byte> data)
    {
        var at = 2; // after the start-of-image marker
        while (at < data.Length)
        {
            if (data[at] != 0xFF)
                return $"JPEG data has no marker at byte {at}.";
            while (at < data.Length && data[at] == 0xFF) at++;
            if (at >= data.Length) return null;
            var marker = data[at++];
            if (marker == EndOfImage) return null;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (at + 2 > data.Length)
                return "JPEG data ends inside a segment header.";
            var length = (data[at] << 8) | data[at + 1];
            if (length < 2 || at + length > data.Length)
                return $"JPEG segment 0x{marker:X2} at byte {at - 2} claims {length} bytes, more than the data holds.";
            at += length;
            if (marker == StartOfScan) at = SkipEntropyData(data, at);
        }
        return null;
    }

    // Coded data runs to the next marker that is not a stuffed zero or a restart marker.
    private static int SkipEntropyData(ReadOnlySpan<byte> data, int at)
    {
        while (at + 1 < data.Length)
        {
            if (data[at] == 0xFF && data[at + 1] != 0x00 && data[at + 1] != 0xFF && data[at + 1] is not (>= 0xD0 and <= 0xD7))
                return at;
            at++;
        }
        return data.Length;
    }
}
