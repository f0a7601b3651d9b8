/*
 * Pins how the mediator turns a leaderboard answer into rows, using JSON text built by small
 * helpers and read into a fresh model. The cases cover nameless and null entries, malformed
 * answers, the limit on rows, the marking of the player's own rows and the placeholder model. A
 * bad document makes the reading throw, but rows added before that point stay in the model.
 */
namespace RuvevEzarKicking.Tests.Session;

public sealed class LeaderBoardReadingTests
{
    /// <summary>
    /// A null name gives a bare null entry, "-" gives a null userName, and other names are quoted
    /// without escaping. The score is pasted in as raw JSON, so a case can pass an object of any
    /// shape.
    /// </summary>
    private static string Entry(string? name, string score) =>
        name is null ? "null" : $"{{\"userName\":{(name == "-" ? "null" : "\"" + name + "\"")},\"sessionID\":\"s\",\"score\":{score}}}";

    private static string Document(params string[] entries) =>
        "{\"scores\":[{\"targetName\":\"RuvevEzar\",\"users\":[" + string.Join(",", entries) + "]}]}";

    /// <summary>
    /// Rank is the position in the document, not the order of scores: when the middle entry has no
    /// name, a and c keep ranks 1 and 3. A null entry still takes a row, with rank 0, an empty name
    /// and score 0. When the second entry lacks its score, the row of a stays and c is not reached.
    /// </summary>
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
        // Caught by hand instead of asserted, because the rows read before the failure are checked
        // too.
        try { Mediator.ReadLeaderBoard(document, model); }
        catch (Exception e) { failure = e; }

        Assert.Equal(rows, string.Join(" ", model.LeaderDatas.Select(r => $"{r.Rank}:{r.Name}:{r.Score}")));
        Assert.Equal(fails, failure is not null);
        if (failure is not null) Assert.False(string.IsNullOrWhiteSpace(failure.Message));
    }

    [Theory]
    [InlineData(999, 999)]
    [InlineData(1000, 1000)]
    [InlineData(1001, 1000)]
    [InlineData(20_000, 1000)]
    public void An_answer_keeps_its_first_thousand_rows(int entries, int kept)
    {
        // Scores fall with the position: of 1001 entries, p1 has 1000 and p1001 has 0, so the
        // entry cut off is the last one in the document.
        var document = Document([.. Enumerable.Range(1, entries).Select(i => Entry("p" + i, "{\"score\":" + (entries - i) + "}"))]);
        var model = new LeaderBoardModel();

        Mediator.ReadLeaderBoard(document, model);

        Assert.Equal(kept, model.LeaderDatas.Count);
        Assert.Equal(Enumerable.Range(1, kept), model.LeaderDatas.Select(r => r.Rank));
        Assert.Equal("p" + kept, model.LeaderDatas[^1].Name);
    }

    [Fact]
    public void Nameless_entries_do_not_count_towards_the_thousand()
    {
        // Even positions have no name, so 1100 entries leave 550 named ones: the document is
        // longer than the limit, but nothing is cut.
        var entries = Enumerable.Range(1, 1100).Select(i => Entry(i % 2 == 0 ? "" : "p" + i, "{\"score\":1}"));
        var model = new LeaderBoardModel();
        Mediator.ReadLeaderBoard(Document([.. entries]), model);
        Assert.Equal(550, model.LeaderDatas.Count);

        // Here 1050 entries are named, so the limit does cut. The thousandth named entry sits at
        // position 2 * 1000 - 1 = 1999, and that is its rank.
        entries = Enumerable.Range(1, 2100).Select(i => Entry(i % 2 == 0 ? "" : "p" + i, "{\"score\":1}"));
        model = new LeaderBoardModel();
        Mediator.ReadLeaderBoard(Document([.. entries]), model);
        Assert.Equal(1000, model.LeaderDatas.Count);
        Assert.Equal(1999, model.LeaderDatas[^1].Rank);
    }

    [Fact]
    public void The_players_rows_are_the_ones_carrying_the_session_id_of_one_of_their_posts()
    {
        const string mine = "8f0c2a8e-5b1d-4c51-9d7e-0a6b2f3c4d5e";
        const string earlier = "11111111-2222-3333-4444-555555555555";
        string With(string name, string session) => $"{{\"userName\":\"{name}\",\"sessionID\":\"{session}\",\"score\":{{\"score\":3}}}}";
        // The id of "Me" arrives in upper case while the list holds it in lower case, so matching
        // must ignore case. The empty id of "Bo" must match nothing.
        var document = Document(With("Ana", "aaaaaaaa-0000-0000-0000-000000000000"), With("Me", mine.ToUpperInvariant()), With("Old me", earlier), With("Bo", ""));
        var model = new LeaderBoardModel();

        Mediator.ReadLeaderBoard(document, model, [earlier, mine]);

        Assert.Equal([false, true, true, false], model.LeaderDatas.Select(r => r.IsPlayer));
        Assert.Equal(mine.ToUpperInvariant(), model.LeaderDatas[1].SessionId);
        // The same document read without a list of session ids marks nobody.
        model = new LeaderBoardModel();
        Mediator.ReadLeaderBoard(document, model);
        Assert.DoesNotContain(model.LeaderDatas, r => r.IsPlayer);
    }

    [Fact]
    public void The_placeholder_has_ten_players_scored_nine_down_to_zero_without_ranks()
    {
        var rows = Mediator.DummyModel().LeaderDatas;
        // Player 1 has 9 points and Player 10 has 0; rank 0 stands for no rank.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => ($"Player {n}", 10 - n, 0)), rows.Select(r => (r.Name, r.Score, r.Rank)));
    }
}
