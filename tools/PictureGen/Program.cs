/*
 * Runs the generator from the command line: it settles the output folder, then draws, saves and
 * reports each picture in a fixed table. The folder is the first argument or, without one, the
 * place FindPicturesFolder works out. Main returns 2 when no folder is found and 0 once the table
 * is done.
 */
namespace RuvevEzarKicking.PictureGen;

/// <summary>Draws the demo club's pictures into the services' content folder.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : FindPicturesFolder();
        if (output is null)
        {
            Console.Error.WriteLine("Usage: PictureGen [OUTPUT_FOLDER] (default: src/Services/Content/pictures of the repository)");
            return 2;
        }
        // Each entry pairs a path under the output folder with a function, so nothing is drawn
        // until the loop calls it. The extension decides how Canvas.Save encodes the picture;
        // those that need transparency must stay .png.
        var pictures = new (string Name, Func<Canvas> Draw)[]
        {
            ("ball.png", BallPicture.Draw),
            ("audience.jpg", CrowdPicture.Draw),
            ("stadium.jpg", StadiumPicture.Draw),
            ("field_lines.jpg", FieldPicture.Draw),
            ("stand_sponsor.png", SponsorPictures.StandBoard),
            ("upright_sponsor.png", SponsorPictures.UprightPad),
            ("game_over_sponsor.png", SponsorPictures.GameOverSponsor),
            ("pencil_ad.png", SponsorPictures.PencilBanner),
            ("game_over_bg.jpg", ScreenPictures.GameOverBackground),
            ("button_play_again.png", () => ButtonPictures.Draw("PLAY AGAIN", Club.GoldLight, Club.DeepBlue)),
            ("button_start_game.png", () => ButtonPictures.Draw("START", Club.GoldLight, Club.DeepBlue)),
            ("button_leaderboard.png", () => ButtonPictures.Draw("LEADERBOARD", Club.BlueLight, Club.Cream)),
            ("button_leave.png", () => ButtonPictures.Draw("LEAVE", Club.RedLight, Club.Cream)),
            ("button_exit.png", () => ButtonPictures.ExitBadge(Club.Red, Club.Cream)),
            ("button_bg.png", () => ButtonPictures.Draw("", Club.BlueLight, Club.Cream)),
            ("share_title.png", ScreenPictures.ShareTitle),
            ("splash/Universal.jpg", ScreenPictures.Splash),
            ("instructions/Universal.jpg", ScreenPictures.Instructions),
        };
        foreach (var (name, draw) in pictures)
        {
            var path = Path.Combine(output, name);
            draw().Save(path);
            Console.WriteLine($"{name}: {new FileInfo(path).Length / 1024} KiB");
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the current directory, not the program's own, until a folder holds the solution
    /// file. Passing the root without a match gives null, which makes Main print the usage text.
    /// </summary>
    private static string? FindPicturesFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RuvevEzarKicking.slnx")))
                return Path.Combine(dir.FullName, "src", "Services", "Content", "pictures");
        }
        return null;
    }
}
