using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Desktop.Tests.Window;

/// <summary>A rectangle of the window in pixels, from its top-left corner.</summary>
internal readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public (int X, int Y) Centre => (X + Width / 2, Y + Height / 2);

    /// <summary>The middle part: <paramref name="across"/> of the width and <paramref name="down"/> of the height.</summary>
    public WindowRect Middle(float across, float down)
    {
        var w = (int)MathF.Round(Width * across);
        var h = (int)MathF.Round(Height * down);
        return new WindowRect(X + (Width - w) / 2, Y + (Height - h) / 2, w, h);
    }

    public override string ToString() => $"{Width}x{Height}+{X}+{Y}";
}

/// <summary>
/// Where the game puts its controls, texts and the ball in a window of a given size: the game's
/// screens and kick rig built headless at that size, each widget's rectangle taken from the widget
/// layout (canvas units scaled to screen pixels from the bottom-left) and turned into window pixels.
/// </summary>
internal sealed class GameLayout
{
    public required WindowRect Play { get; init; }
    public required WindowRect JoinTitle { get; init; }
    public required WindowRect Nickname { get; init; }
    public required WindowRect Email { get; init; }
    public required WindowRect Next { get; init; }
    public required WindowRect ScoreBoard { get; init; }
    public required WindowRect Timer { get; init; }
    public required WindowRect Streak { get; init; }
    public required WindowRect FullTime { get; init; }
    public required WindowRect PlayAgain { get; init; }
    public required WindowRect Leaders { get; init; }
    public required WindowRect Share { get; init; }
    public required WindowRect Leave { get; init; }
    public required WindowRect LeaderBoardTitle { get; init; }
    public required WindowRect FirstRow { get; init; }
    public required WindowRect FirstRank { get; init; }
    public required WindowRect Back { get; init; }

    /// <summary>The ball on its spot, as the kick camera shows it before a kick.</summary>
    public required WindowRect Ball { get; init; }

    public static GameLayout For(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("rk-layout-").FullName;
        try
        {
            // Nothing to fetch: the layout does not wait for the configuration.
            var settings = new BuildSettings { defaultConfigUrl = "http://127.0.0.1:1/config.json" };
            using var app = GameApp.Create(new GameAppOptions { DataFolder = folder, Settings = settings, ScreenWidth = width, ScreenHeight = height });
            // The first frame places the ball on its spot and the kick camera behind it.
            app.Tick(1f / 60f);
            var screens = app.Parts.Screens;

            // A leaderboard of one entry, for the rows the screen makes from its template.
            screens.LeaderBoard.OnSetLeaderBoardScreen(new LeaderBoardModel { LeaderDatas = [new LeaderData { Rank = 1, Name = "A", Score = 1 }] });
            var firstRow = screens.LeaderBoard.leaderBoardRowParent!.GetChild(0).SceneObject.GetComponent<LeaderBoardRow>()!;

            WindowRect Of(Component c) => ToWindow(c.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(), height);
            // the first of that name anywhere below the screen: layouts group their parts in columns
            static Transform? Below(Transform t, string name)
            {
                for (var i = 0; i < t.ChildCount; i++)
                {
                    var child = t.GetChild(i);
                    if (child.SceneObject.Name == name) return child;
                    if (Below(child, name) is { } found) return found;
                }
                return null;
            }
            WindowRect Child(Component screen, string name) =>
                Of(Below(screen.Transform, name)?.SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{screen.SceneObject.Name} has no {name}"));

            return new GameLayout
            {
                Play = Of(screens.PlayNow),
                JoinTitle = Child(screens.Username, "Title"),
                Nickname = Of(screens.Username.username!),
                Email = Of(screens.Username.email!),
                Next = Of(screens.Next),
                ScoreBoard = Child(screens.ScoreBoard, "Board"),
                Timer = Of(screens.ScoreBoard.timer!),
                Streak = Of(screens.ScoreBoard.onAStreak!),
                FullTime = Child(screens.GameOver, "Title"),
                PlayAgain = Of(screens.PlayAgain),
                Leaders = Of(screens.LeaderBoardButton),
                Share = Of(screens.ShareButton),
                Leave = Of(screens.LeaveButton),
                LeaderBoardTitle = Child(screens.LeaderBoard, "Title"),
                FirstRow = Of(firstRow),
                FirstRank = Of(firstRow.Rank!),
                Back = Of(screens.Back),
                Ball = BallOnItsSpot(app.Parts.Rig, height),
            };
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static WindowRect BallOnItsSpot(KickRigParts rig, int height)
    {
        var camera = rig.MainCamera;
        var centre = rig.Ball.Transform.Position;
        var middle = camera.WorldToScreenPoint(centre);
        var edge = camera.WorldToScreenPoint(centre + camera.Transform.Up * KickRig.BallRadius);
        var radius = MathF.Abs(edge.y - middle.y);
        return ToWindow(new Rect(middle.x - radius, middle.y - radius, 2f * radius, 2f * radius), height);
    }

    // Widget rectangles are in pixels from the bottom-left; the window counts rows from the top.
    private static WindowRect ToWindow(Rect r, int height) =>
        new((int)MathF.Round(r.xMin), (int)MathF.Round(height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
}
