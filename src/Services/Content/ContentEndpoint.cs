/*
 * Answers from bytes already in memory, with the content type taken from the name's extension;
 * what is absent becomes a refusal.
 */
using Microsoft.AspNetCore.Http;
using RuvevEzarKicking.Contract;
using RuvevEzarKicking.Services.Configuration;
using RuvevEzarKicking.Services.Hosting;

namespace RuvevEzarKicking.Services.Content;

/// <summary>The club's documents and pictures: the configuration document and the shipped files.</summary>
internal sealed class ContentEndpoint(ContentLibrary content, PublishedConfig config)
{
    /// <summary>
    /// Document is read once into a local, so the null test and the answer use the same array.
    /// </summary>
    public IResult Config() => config.Document is { } document
        ? Results.Bytes(document, ContentLibrary.ContentTypeOf(ServicePaths.ConfigName))
        : Answers.Refuse(StatusCodes.Status503ServiceUnavailable, "The configuration document is not published yet.");

    /// <summary>
    /// Names match exactly, including case and folder: "pictures/Ball.png" does not find
    /// "pictures/ball.png".
    /// </summary>
    public IResult File(string name) =>
        content.Find(name) is { } bytes
            ? Results.Bytes(bytes, ContentLibrary.ContentTypeOf(name))
            : Answers.Refuse(StatusCodes.Status404NotFound, "There is no such file.");
}
