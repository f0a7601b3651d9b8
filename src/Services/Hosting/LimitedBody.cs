using Microsoft.AspNetCore.Http;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Reads a request body up to a limit without ever holding more than the limit.</summary>
internal static class LimitedBody
{
    public const int MaxBytes = 16 * 1024;

    /// <summary>The body, or null when it is longer than <see cref="MaxBytes"/>.</summary>
    public static async Task<ReadOnlyMemory<byte>?> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.ContentLength > MaxBytes)
            return null;
        var buffer = new byte[MaxBytes + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var read = await request.Body.ReadAsync(buffer.AsMemory(total), ct);
            if (read == 0)
                return buffer.AsMemory(0, total);
            total += read;
        }
        return null;
    }
}
