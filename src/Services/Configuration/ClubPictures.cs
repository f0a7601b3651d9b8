namespace RuvevEzarKicking.Services.Configuration;

/// <summary>The demo club's pictures, by their names under the pictures folder.</summary>
public static class ClubPictures
{
    public const string Ball = "ball.png";
    public const string Audience = "audience.jpg";
    public const string Stadium = "stadium.jpg";
    public const string FieldLines = "field_lines.jpg";
    public const string StandSponsor = "stand_sponsor.png";
    public const string UprightSponsor = "upright_sponsor.png";
    public const string GameOverSponsor = "game_over_sponsor.png";
    public const string PencilAd = "pencil_ad.png";
    public const string GameOverBackground = "game_over_bg.jpg";
    public const string PlayAgainButton = "button_play_again.png";
    public const string LeaveButton = "button_leave.png";
    public const string ExitButton = "button_exit.png";
    public const string StartGameButton = "button_start_game.png";
    public const string LeaderboardButton = "button_leaderboard.png";
    public const string ButtonBackground = "button_bg.png";
    public const string ShareTitle = "share_title.png";
    public const string SplashFolder = "splash/";
    public const string InstructionsFolder = "instructions/";
    public const string ScreenFormat = "jpg";

    /// <summary>
    /// Distinct pictures the game's picture downloader stores in one start: the ball texture, crowd,
    /// stadium, field lines, stand sponsor, game over sponsor, game over background (also the nickname
    /// screen's), five buttons, share title, upright sponsor (both uprights), splash and instructions.
    /// The banner and the button background do not pass through the downloader.
    /// </summary>
    public const int TotalNumberOfImages = 16;
}
