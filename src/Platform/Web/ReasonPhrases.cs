/*
 * Supplies fixed English text for common HTTP error statuses, which WebRequest.StatusLine falls
 * back on when the response's own reason phrase is null or empty.
 */
namespace RuvevEzarKicking.Platform.Web;

/// <summary>Standard reason phrases, for responses (HTTP/2 and later) that carry none.</summary>
internal static class ReasonPhrases
{
    /// <summary>
    /// A status without its own arm takes the last one instead of throwing, so callers need no
    /// range check; 404 on an HTTP/2 response yields the error "HTTP/2.0 404 Not Found".
    /// </summary>
    public static string For(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        409 => "Conflict",
        410 => "Gone",
        413 => "Payload Too Large",
        415 => "Unsupported Media Type",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "",
    };
}
