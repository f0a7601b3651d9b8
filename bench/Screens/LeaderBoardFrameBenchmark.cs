/*
 * Times the leaderboard screen without a window and prints one table line per answer size. Run
 * makes a small unprinted pass first, then calls Measure for each size. Measure builds a new
 * scene, feeds it a generated JSON answer and times reading, filling, still frames and scrolled
 * frames, in that order. The frames all go through Frame, so tick and draw list are counted
 * together, and the scrolled frames start from the list the earlier steps filled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Bench.Screens;

/// <summary>
/// Frame time of the screens with the leaderboard showing, after answers of 10 and of 20,000 rows
/// (the screen keeps the first 1,000). A frame is the scene's tick plus the widget draw list the
/// window draws from. Reading the answer and the frame that builds the rows are timed apart, and so
/// are frames that scroll the list with the wheel. Headless, 540 x 960.
/// `dotnet run -c Release --project bench -- leaderboard [FRAMES]`.
/// </summary>
public static class LeaderBoardFrameBenchmark
{
    /// <summary>
    /// Simulated time per tick; it stays the same however long a frame really takes, so runs step
    /// through equal game time.
    /// </summary>
    private const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var folder = Directory.CreateTempSubdirectory("ruvevezar-leaderboard-bench-").FullName;
        try
        {
            // a first fill pays for loading and compiling the reader; it is not what is measured
            Measure(100, 10, folder, print: false);
            // These column widths must match those in the line Measure prints, or the table no
            // longer lines up.
            Console.WriteLine($"{"rows in answer",14} {"rows shown",10} {"read ms",8} {"rows ms",8} {"frame median us",16} {"p99 us",9} {"max us",9} {"scroll median us",17} {"scroll p99 us",14}");
            foreach (var rows in new[] { 10, 20_000 })
                Measure(rows, frames, folder, print: true);
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(int rows, int frames, string folder, bool print)
    {
        using var scene = new Scene("Bench", SilentGame.Context());
        scene.Input.FeedScreenSize(540, 960);
        scene.CreateObject("config").AddComponent<Config>();
        scene.CreateObject("rules").AddComponent<GameManager>();
        scene.CreateObject("analytics").AddComponent<NativeAnalytics>();
        var ui = ScreensBuilder.Build(scene, PreferenceStore.InFolder(folder));
        scene.Tick(Step);
        ui.Loading.HideScreen.Raise();
        ui.LeaderBoard.ShowScreen.Raise();
        var items = new List<WidgetDrawItem>();
        // One simulated second passes first, which keeps the cost of switching screens out of the
        // timed steps.
        for (var i = 0; i < 60; i++) Frame(scene, items);

        // The text is built before the stopwatch starts, so only reading it is counted.
        var document = Document(rows);
        var read = Stopwatch.StartNew();
        var model = new LeaderBoardModel();
        Mediator.ReadLeaderBoard(document, model);
        read.Stop();
        var fill = Stopwatch.StartNew();
        ui.LeaderBoard.SetLeaderBoardScreen.Raise(model);
        // The frame belongs to the fill time, because raising the signal alone does not cover
        // building and drawing the rows.
        Frame(scene, items);
        fill.Stop();

        var still = new List<double>(frames);
        for (var i = 0; i < frames; i++) still.Add(Timed(scene, items));
        var view = ui.LeaderBoard.rowsView!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // The pointer rests on the middle of the rows, so that the wheel input below is aimed at
        // the list.
        scene.Input.FeedPointerPosition(view);
        var scrolling = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            // Integer division flips the direction every 200 frames: 0 to 199 feed -1, 200 to 399
            // feed 1, and 400 to 599 feed -1 again.
            scene.Input.FeedScroll(i / 200 % 2 == 0 ? -1f : 1f);
            scrolling.Add(Timed(scene, items));
        }

        // The unprinted pass has done all the same work by this point, scrolling included.
        if (!print) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows,14:N0} {model.LeaderDatas.Count,10:N0} {read.Elapsed.TotalMilliseconds,8:0.0} {fill.Elapsed.TotalMilliseconds,8:0.0} {Percentile(still, 0.5),16:0} {Percentile(still, 0.99),9:0} {still.Max(),9:0} {Percentile(scrolling, 0.5),17:0} {Percentile(scrolling, 0.99),14:0}"));
    }

    private static double Timed(Scene scene, List<WidgetDrawItem> items)
    {
        var t = Stopwatch.GetTimestamp();
        Frame(scene, items);
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds;
    }

    private static void Frame(Scene scene, List<WidgetDrawItem> items)
    {
        scene.Tick(Step);
        // Clearing drops the last frame's items but keeps the list's capacity, so a settled frame
        // does not pay for growing it again.
        items.Clear();
        Canvas.CollectAll(scene, items);
    }

    /// <summary>
    /// Scores fall from rows to 1, so the answer is already in ranked order: with 10 rows, Player 1
    /// has 10 and Player 10 has 1.
    /// </summary>
    private static string Document(int rows)
    {
        var text = new StringBuilder("{\"scores\":[{\"targetName\":\"RuvevEzar\",\"score\":0,\"users\":[");
        for (var i = 0; i < rows; i++)
        {
            if (i > 0) text.Append(',');
            var session = Guid.NewGuid().ToString("D");
            text.Append(CultureInfo.InvariantCulture,
                $"{{\"userName\":\"Player {i + 1}\",\"sessionID\":\"{session}\",\"score\":{{\"targetName\":\"RuvevEzar\",\"score\":{rows - i},\"sessionId\":\"{session}\"}}}}");
        }
        return text.Append("]}]}").ToString();
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, leaving the caller's list in frame order. With 600
    /// values, p = 0.5 takes index 299 and p = 0.99 index 593. The list must hold at least one
    /// value.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
