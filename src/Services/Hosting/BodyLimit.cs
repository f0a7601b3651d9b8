using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Mvc;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>The largest request body a post may carry; the server itself stops reading past it.</summary>
internal static class BodyLimit
{
    public const int MaxBytes = 16 * 1024;

    public const string TooLarge = "The body is larger than 16 KiB.";

    /// <summary>Endpoint metadata that sets the server's body size limit for the endpoint's requests.</summary>
    public static readonly RequestSizeLimitAttribute Metadata = new(MaxBytes);

    /// <summary>True when the announced length is already over the endpoint's limit.</summary>
    public static bool IsAnnouncedTooLarge(HttpContext context) =>
        context.Request.ContentLength > context.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize;

    /// <summary>
    /// The whole body, or null when it is over the endpoint's limit. It is read once: a second call
    /// (the endpoint after the rate limiter looked into it) gets the same bytes.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.HttpContext.Features.Get<ReadBody>() is { } read)
            return read.Bytes;
        byte[]? bytes;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, ct);
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            bytes = null;
        }
        request.HttpContext.Features.Set(new ReadBody(bytes));
        return bytes;
    }

    private sealed record ReadBody(byte[]? Bytes);
}
