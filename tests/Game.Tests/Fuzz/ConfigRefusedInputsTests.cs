using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;

using RuvevEzarKicking.Tests.Configuration;

namespace RuvevEzarKicking.Tests.Fuzz;

/// <summary>Documents the damaged-document cases found to escape the loader, kept as plain cases.</summary>
public sealed class ConfigRefusedInputsTests : ConfigLoaderFixture
{
    // Built at run time: a lone surrogate does not survive being written into an attribute.
    private static readonly Dictionary<string, string> Documents = new()
    {
        ["lone high surrogate in a text"] = "{ \"global\": { \"crc\": \"a" + (char)0xD800 + "b\" } }",
        ["lone low surrogate outside any text"] = "{ \"global\": {} }" + (char)0xDC00,
        ["null ball texture address"] = "{ \"ruvevEzar\": { \"assets\": { \"ballTexture\": [\"http://pics/b.png\", null] } } }",
    };

    public static TheoryData<string> Cases => [.. Documents.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_document_the_loader_cannot_read_is_logged_and_ends_the_load(string why)
    {
        _config.OnConfigReceived(Documents[why]);

        Assert.True(_ready == 0, why);
        Assert.Null(_config.ConfigModel);
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Entries).Level);
    }
}
