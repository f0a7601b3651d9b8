/*
 * Handles a nickname update: the ticket header yields the profile key, the JSON body yields the
 * nickname, and the store saves one under the other. The checks run in a fixed order, ticket, body
 * size, body shape, then length, and the first that fails decides the answer. Checking the ticket
 * first means that no body is read for an unknown one.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using RuvevEzarKicking.Services.Hosting;
using RuvevEzarKicking.Services.Storage;

namespace RuvevEzarKicking.Services.Profile;

/// <summary>Stores the nickname of the profile that the request's ticket belongs to.</summary>
internal sealed class ProfileEndpoint(IScoreStore store, TicketStore tickets)
{
    public const string TicketHeader = "X-Kestova-Ticket";

    /// <summary>The longest nickname, in characters as the player sees them (grapheme clusters).</summary>
    public const int MaxNicknameLength = 64;

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var headers = request.Headers[TicketHeader];
        // A header sent twice counts as no ticket, so there is never a choice between two
        // profiles.
        var profileKey = headers.Count == 1 ? tickets.ProfileKeyOf(headers[0]) : null;
        if (profileKey is null)
            return Answers.Refuse(StatusCodes.Status401Unauthorized, "ticket", "The ticket is missing or unknown.");

        var body = await BodyLimit.ReadAsync(request, context.RequestAborted);
        if (body is null)
            return Answers.Refuse(StatusCodes.Status413PayloadTooLarge, "too_large", BodyLimit.TooLarge);
        var nickname = ReadNickname(body);
        if (nickname is null)
            return Answers.Refuse(StatusCodes.Status400BadRequest, "malformed",
                "The body must be {\"Entry\": [{\"Key\": \"nick\", \"Value\": TEXT}]}.");
        // Counts text elements rather than chars: an e followed by a combining accent is one,
        // though it takes two chars.
        if (new StringInfo(nickname).LengthInTextElements > MaxNicknameLength)
            return Answers.Refuse(StatusCodes.Status400BadRequest, "nickname_too_long",
                $"The nickname is longer than {MaxNicknameLength} characters.");

        // Not tied to the request, so a client that disconnects now doesn't cancel the write.
        await store.SetNicknameAsync(profileKey, nickname, CancellationToken.None);
        return Answers.Ok("stored");
    }

    /// <summary>
    /// Returns the first "nick" entry whose value is a string; entries of another shape are
    /// skipped. Null means there is no such entry, the text holds a NUL character, or the JSON is
    /// broken or nested deeper than 8.
    /// </summary>
    internal static string? ReadNickname(ReadOnlyMemory<byte> body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("Entry", out var entries) ||
                entries.ValueKind != JsonValueKind.Array)
                return null;
            foreach (var entry in entries.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object &&
                    entry.TryGetProperty("Key", out var key) && key.ValueKind == JsonValueKind.String &&
                    key.GetString() == "nick" &&
                    entry.TryGetProperty("Value", out var value) && value.ValueKind == JsonValueKind.String)
                {
                    var nickname = value.GetString()!;
                    return nickname.Contains('\0') ? null : nickname;
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
