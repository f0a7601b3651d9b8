namespace RuvevEzarKicking.Tests.Session;

public sealed class LeaderBoardReadingTests
{
    private static string Entry(string? name, string score) =>
        name is null ? "null" : $"{{\"userName\":{(name == "-" ? "null" : "\"" + name + "\"")},\"sessionID\":\"s\",\"score\":{score}}}";

    private static string Document(params string[] entries) =>
        "{\"scores\":[{\"targetName\":\"RuvevEzar\",\"users\":[" + string.Join(",", entries) + "]}]}";

    public static TheoryData<string, string, bool> Documents => new()
    {
        // document, rows as rank:name:score, whether a failure is logged
        { Document(Entry("a", "{\"score\":5}"), Entry("b", "{\"score\":9}"), Entry("c", "{\"score\":7}")), "1:a:5 2:b:9 3:c:7", false },
        { Document(Entry("a", "{\"score\":5}"), Entry("", "{\"score\":9}"), Entry("c", "{\"score\":7}")), "1:a:5 3:c:7", false },
        { Document(Entry("a", "{\"score\":5}"), Entry("-", "{\"score\":9}"), Entry("c", "{\"score\":7}")), "1:a:5 3:c:7", false },
        { Document(Entry("a", "{\"targetName\":\"RuvevEzar\"}")), "1:a:0", false },
        { Document(Entry("a", "{\"score\":5}"), Entry(null, ""), Entry("c", "{\"score\":7}")), "1:a:5 0::0 3:c:7", false },
        { "{\"scores\":[{\"users\":[" + Entry("first", "{\"score\":1}") + "]},{\"users\":[" + Entry("second", "{\"score\":2}") + "]}]}", "1:first:1", false },
        { "{\"scores\":[],\"extra\":1}", "", true },
        { "{}", "", true },
        { "", "", true },
        { "<html>Bad Gateway</html>", "", true },
        { "null", "", true },
        { Document(Entry("a", "{\"score\":5}"), "{\"userName\":\"b\"}", Entry("c", "{\"score\":7}")), "1:a:5", true },
        { Document(Entry("a", "{\"score\":\"5\"}")), "", true },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_first_table_becomes_rows_in_the_services_order(string document, string rows, bool fails)
    {
        var model = new LeaderBoardModel();
        Exception? failure = null;
        try { Mediator.ReadLeaderBoard(document, model); }
        catch (Exception e) { failure = e; }

        Assert.Equal(rows, string.Join(" ", model.LeaderDatas.Select(r => $"{r.Rank}:{r.Name}:{r.Score}")));
        Assert.Equal(fails, failure is not null);
        if (failure is not null) Assert.False(string.IsNullOrWhiteSpace(failure.Message));
    }

    [Fact]
    public void The_placeholder_has_ten_players_scored_nine_down_to_zero_without_ranks()
    {
        var rows = Mediator.DummyModel().LeaderDatas;
        Assert.Equal(Enumerable.Range(1, 10).Select(n => ($"Player {n}", 10 - n, 0)), rows.Select(r => (r.Name, r.Score, r.Rank)));
    }
}
