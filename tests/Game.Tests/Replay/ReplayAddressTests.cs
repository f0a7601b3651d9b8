/*
 * Passes raw document text to ReplayUploader.AddressOf and compares the address it returns.
 */
using RuvevEzarKicking.Replay;

namespace RuvevEzarKicking.Tests.Replay;

/// <summary>The recording goes only where the document names a replay address; any other document sends nothing.</summary>
public sealed class ReplayAddressTests
{
    /// <summary>
    /// Only a string at ruvevEzar, endpoints, replay counts. A number, an array or string where an
    /// object belongs, the key at the top level, and text that is not JSON must each give an empty
    /// address without throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"ruvevEzar":{"endpoints":{"score":"http://s/score","replay":"http://s/replay"}}}""", "http://s/replay")]
    [InlineData("""{"ruvevEzar":{"endpoints":{"score":"http://s/score"}}}""", "")]
    [InlineData("""{"ruvevEzar":{"endpoints":{"replay":""}}}""", "")]
    [InlineData("""{"ruvevEzar":{"endpoints":{"replay":7}}}""", "")]
    [InlineData("""{"ruvevEzar":{"endpoints":["replay"]}}""", "")]
    [InlineData("""{"ruvevEzar":"endpoints"}""", "")]
    [InlineData("""["ruvevEzar"]""", "")]
    [InlineData("""{"replay":"http://s/replay"}""", "")]
    [InlineData("not a document", "")]
    [InlineData("", "")]
    public void The_replay_address_is_read_from_the_document_or_is_empty(string document, string address) =>
        Assert.Equal(address, ReplayUploader.AddressOf(document));
}
