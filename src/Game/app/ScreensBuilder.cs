using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.App;

/// <summary>
/// Creates every screen's widget tree on one portrait canvas laid out for 1080 x 1920, in draw order
/// (the loading screen on top, showing; every other screen hidden), and the share card on a canvas of
/// its own. Screens subscribe to other parts when they first run, in creation order, so build the
/// coordinator before calling this. Pictures carry a fallback colour until their remote picture arrives.
/// </summary>
public static class ScreensBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static ScreensObjects Build(Scene scene, PreferenceStore? preferences)
    {
        if (scene.FindObjectOfType<PointerRouter>(includeInactive: true) is null)
            scene.CreateObject("EventSystem").AddComponent<PointerRouter>();
        var b = new Builder(scene);
        var canvasObject = scene.CreateObject("Screens");
        var canvas = canvasObject.AddComponent<Canvas>();

        var (scoreBoard, exitDuringPlay, exitPicture) = b.ScoreBoard(canvasObject);
        var wind = b.WindIndicator(canvasObject);
        var gameOver = b.GameOver(canvasObject);
        var leaderBoard = b.LeaderBoard(canvasObject);
        var username = b.Username(canvasObject, preferences);
        var splash = b.Splash(canvasObject);
        var loading = b.Loading(canvasObject);
        var share = b.ShareCard();

        return new ScreensObjects
        {
            Canvas = canvas,
            Loading = loading,
            Splash = splash.Screen,
            Username = username.Screen,
            ScoreBoard = scoreBoard,
            WindIndicator = wind,
            GameOver = gameOver.Screen,
            LeaderBoard = leaderBoard.Screen,
            ShareCard = share.Card,
            ShareCardCanvas = share.Canvas,
            ShareCardGroup = share.Group,
            ExitDuringPlay = exitDuringPlay,
            PlayNow = splash.Play,
            OfficialRules = splash.Rules,
            Next = username.Screen.next!,
            PlayAgain = gameOver.PlayAgain.Button,
            LeaderBoardButton = gameOver.Leaders.Button,
            ShareButton = gameOver.Share,
            LeaveButton = gameOver.Leave.Button,
            Back = leaderBoard.Back,
            gameOverSponsor = gameOver.Sponsor,
            gameOverBg = gameOver.Background,
            usernameBg = username.Background,
            exitButton = exitPicture,
            startButton = splash.PlayPicture,
            playAgainButton = gameOver.PlayAgain.Picture,
            leaveGameButton = gameOver.Leave.Picture,
            leaderboardButton = gameOver.Leaders.Picture,
            shareTitleImage = share.Title,
        };
    }

    private sealed class Builder(Scene scene)
    {
        // Screens

        public LoadingScreen Loading(SceneObject canvas)
        {
            var o = ScreenObject(canvas, "LoadingScreen", shown: true);
            Panel(o, "Background", UiTheme.Night).Stretch();
            Label(o, "Title", "RUVEVEZAR\nKICKING", UiTheme.Headline, UiTheme.Gold, bold: true).RectTransform!.Place(Top, new Vector2(0f, -560f), new Vector2(1000f, 260f), Top);
            var loading = Label(o, "Loading", "", UiTheme.Title, UiTheme.Ink);
            loading.RectTransform!.Place(Top, new Vector2(0f, -900f), new Vector2(900f, 100f), Top);
            var track = Panel(o, "ProgressTrack", UiTheme.NavyLight);
            track.Place(Top, new Vector2(0f, -1030f), new Vector2(600f, 14f), Top);
            var line = Image(track.SceneObject, "ProgressLine", UiTheme.Gold);
            line.RectTransform!.Stretch();
            line.Type = ImageType.Filled;
            line.FillMethod = FillMethod.Horizontal;
            line.FillAmount = 0f;
            track.SceneObject.AddComponent<UiLoadingLine>().line = line;
            var warning = Label(o, "InternetWarning", "", UiTheme.Body, UiTheme.GoldLight);
            warning.Color = warning.Color.WithAlpha(0f);
            warning.RectTransform!.Place(Top, new Vector2(0f, -1100f), new Vector2(900f, 220f), Top);

            var screen = o.AddComponent<LoadingScreen>();
            screen.loading = loading;
            screen.internetWarning = warning;
            return screen;
        }

        public (SplashScreen Screen, Button Play, ServerLoadImage PlayPicture, Button Rules) Splash(SceneObject canvas)
        {
            var o = ScreenObject(canvas, "SplashScreen", shown: false);
            var instruction = Picture(o, "Instruction", UiTheme.Field, "Swipe up to kick the ball\nbetween the posts", UiTheme.Title);
            instruction.GetComponent<RectTransform>()!.Stretch();
            var prize = Picture(o, "Prize", UiTheme.NavyLight, null, 0f);
            prize.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -200f), new Vector2(900f, 500f), Top);
            prize.GetComponent<RawImage>()!.Enabled = false; // shown only when the scene gives it a picture
            var (play, playPicture) = PictureButton(o, "PlayButton", "PLAY", UiTheme.Gold, UiTheme.Navy);
            play.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 260f), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Bottom);
            var rules = TextButton(o, "OfficialRulesButton", "Official rules", UiTheme.GoldLight);
            rules.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 110f), new Vector2(600f, 100f), Bottom);
            // the splash lies over the controls and lets the pointer through to them once it has faded
            var splash = Picture(o, "Splash", UiTheme.Navy, "RUVEVEZAR\nKICKING", UiTheme.Headline);
            splash.GetComponent<RectTransform>()!.Stretch();
            splash.GetComponent<RawImage>()!.RaycastTarget = false;

            var screen = o.AddComponent<SplashScreen>();
            screen.splash = splash;
            screen.prize = prize;
            screen.instruction = instruction;
            play.OnClick.Add(screen.OnClickPlayNow);
            rules.OnClick.Add(screen.OnClickOfficialRules);
            return (screen, play, playPicture, rules);
        }

        public (UsernameScreen Screen, ServerLoadImage Background) Username(SceneObject canvas, PreferenceStore? preferences)
        {
            var o = ScreenObject(canvas, "UsernameScreen", shown: false);
            var background = Picture(o, "Background", UiTheme.Navy, null, 0f);
            background.GetComponent<RectTransform>()!.Stretch();
            Panel(o, "Card", UiTheme.Shade).Place(Top, new Vector2(0f, -380f), new Vector2(960f, 1000f), Top);
            Label(o, "Title", "JOIN THE GAME", UiTheme.Headline, UiTheme.Gold, bold: true).RectTransform!.Place(Top, new Vector2(0f, -430f), new Vector2(900f, 120f), Top);
            Label(o, "NicknameLabel", "Nickname", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(Top, new Vector2(0f, -600f), new Vector2(800f, 60f), Top);
            var nickname = Field(o, "Nickname", "Your nickname", -670f, 20, InputContentType.Standard);
            Label(o, "EmailLabel", "E-mail", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(Top, new Vector2(0f, -860f), new Vector2(800f, 60f), Top);
            var email = Field(o, "Email", "you@example.com", -930f, 254, InputContentType.EmailAddress);
            var nicknameHint = Hint(o, "NicknameHint", -803f);
            var emailHint = Hint(o, "EmailHint", -1063f);
            var next = LabelledButton(o, "NextButton", "NEXT", UiTheme.Gold, UiTheme.Navy);
            next.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -1170f), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Top);

            var screen = o.AddComponent<UsernameScreen>();
            screen.username = nickname;
            screen.email = email;
            screen.next = next;
            screen.usernameHint = nicknameHint;
            screen.emailHint = emailHint;
            screen.preferenceStore = preferences;
            next.OnClick.Add(screen.OnClickNext);
            return (screen, background);
        }

        public (ScoreBoardScreen Screen, Button Exit, ServerLoadImage ExitPicture) ScoreBoard(SceneObject canvas)
        {
            var o = ScreenObject(canvas, "ScoreBoardScreen", shown: false);
            var (exit, exitPicture) = PictureButton(o, "ExitButton", "X", UiTheme.NavyLight, UiTheme.Ink);
            exit.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(120f, 120f), new Vector2(0f, 1f));
            var strip = Panel(o, "Strip", UiTheme.Shade);
            strip.Place(Top, new Vector2(0f, -190f), new Vector2(1000f, 230f), Top);
            var score = Figure(strip.SceneObject, "Score", "SCORE", -330f, UiTheme.Ink);
            var timer = Figure(strip.SceneObject, "Timer", "TIME", 0f, UiTheme.GoldLight);
            var high = Figure(strip.SceneObject, "HighScore", "BEST", 330f, UiTheme.Ink);
            var streak = Label(o, "Streak", "", UiTheme.Title, UiTheme.GoldLight, bold: true);
            streak.RectTransform!.Place(Top, new Vector2(0f, -440f), new Vector2(1000f, 100f), Top);
            streak.Fit = TextFit.Shrink;

            var screen = o.AddComponent<ScoreBoardScreen>();
            screen.score = score;
            screen.timer = timer;
            screen.highScore = high;
            screen.onAStreak = streak;
            return (screen, exit, exitPicture);
        }

        public WindIndicatorScreen WindIndicator(SceneObject canvas)
        {
            var o = ScreenObject(canvas, "WindIndicatorScreen", shown: false);
            var panel = Panel(o, "Panel", UiTheme.Shade);
            panel.Place(Top, new Vector2(0f, -560f), new Vector2(760f, 160f), Top);
            Label(panel.SceneObject, "Label", "WIND", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -10f), new Vector2(700f, 56f), Top);
            var track = Panel(panel.SceneObject, "Track", UiTheme.NavyLight);
            track.Place(Top, new Vector2(-60f, -90f), new Vector2(540f, 40f), Top);
            var bar = Image(track.SceneObject, "Strength", UiTheme.Gold);
            ClubColoured(bar, ColorType.Flag, AssetType.Image);
            bar.RectTransform!.Stretch();
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            var arrow = Label(panel.SceneObject, "Direction", ">>>", UiTheme.Title, UiTheme.GoldLight, bold: true);
            arrow.RectTransform!.Place(Top, new Vector2(290f, -72f), new Vector2(130f, 76f), Top);

            var screen = o.AddComponent<WindIndicatorScreen>();
            screen.windIntensity = bar;
            screen.windDirection = arrow.Transform;
            return screen;
        }

        public (GameOverScreen Screen, ServerLoadImage Background, ServerLoadImage Sponsor, (Button Button, ServerLoadImage Picture) PlayAgain,
            (Button Button, ServerLoadImage Picture) Leaders, Button Share, (Button Button, ServerLoadImage Picture) Leave) GameOver(SceneObject canvas)
        {
            var o = ScreenObject(canvas, "GameOverScreen", shown: false);
            var background = Picture(o, "Background", UiTheme.Navy, null, 0f);
            background.GetComponent<RectTransform>()!.Stretch();
            var sponsor = Picture(o, "Sponsor", UiTheme.NavyLight, null, 0f);
            sponsor.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -60f), new Vector2(900f, 220f), Top);
            var fullTime = Label(o, "Title", "FULL TIME", UiTheme.Headline, UiTheme.Gold, bold: true);
            fullTime.RectTransform!.Place(Top, new Vector2(0f, -320f), new Vector2(1000f, 120f), Top);
            ClubColoured(fullTime, ColorType.Secondary, AssetType.Text);
            Label(o, "ScoreLabel", "SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -460f), new Vector2(600f, 56f), Top);
            var total = Label(o, "TotalScore", "", UiTheme.BigFigure, UiTheme.GoldLight, bold: true);
            total.RectTransform!.Place(Top, new Vector2(0f, -510f), new Vector2(900f, 180f), Top);
            Label(o, "BestStreakLabel", "BEST STREAK", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(-250f, -720f), new Vector2(460f, 56f), Top);
            var streak = Label(o, "BestStreak", "", UiTheme.Figure, UiTheme.Ink, bold: true);
            streak.RectTransform!.Place(Top, new Vector2(-250f, -770f), new Vector2(460f, 150f), Top);
            Label(o, "HighScoreLabel", "HIGH SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(250f, -720f), new Vector2(460f, 56f), Top);
            var high = Label(o, "HighScore", "", UiTheme.Figure, UiTheme.Ink, bold: true);
            high.RectTransform!.Place(Top, new Vector2(250f, -770f), new Vector2(460f, 150f), Top);

            var playAgain = PictureButton(o, "PlayAgainButton", "PLAY AGAIN", UiTheme.Gold, UiTheme.Navy);
            var leaders = PictureButton(o, "LeaderboardButton", "LEADERBOARD", UiTheme.NavyLight, UiTheme.Ink);
            var share = LabelledButton(o, "ShareButton", "SHARE", UiTheme.NavyLight, UiTheme.Ink);
            var leave = PictureButton(o, "LeaveButton", "LEAVE", UiTheme.NavyLight, UiTheme.Muted);
            var y = -990f;
            foreach (var button in new[] { playAgain.Button, leaders.Button, share, leave.Button })
            {
                button.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, y), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Top);
                y -= 175f;
            }

            var screen = o.AddComponent<GameOverScreen>();
            screen.totalScrore = total;
            screen.bestStreak = streak;
            screen.highScore = high;
            playAgain.Button.OnClick.Add(screen.OnClickRestart);
            leaders.Button.OnClick.Add(screen.OnClickLeaderBoard);
            share.OnClick.Add(screen.OnClickShare);
            leave.Button.OnClick.Add(screen.OnClickLeave);
            return (screen, background, sponsor, playAgain, leaders, share, leave);
        }

        public (LeaderBoardScreen Screen, Button Back) LeaderBoard(SceneObject canvas)
        {
            var o = ScreenObject(canvas, "LeaderBoardScreen", shown: false);
            Panel(o, "Background", UiTheme.Navy).Stretch();
            var boardTitle = Label(o, "Title", "LEADERBOARD", UiTheme.Headline, UiTheme.Gold, bold: true);
            boardTitle.RectTransform!.Place(Top, new Vector2(0f, -70f), new Vector2(1000f, 120f), Top);
            ClubColoured(boardTitle, ColorType.Secondary, AssetType.Text);
            Label(o, "RankHeader", "RANK", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(new Vector2(0f, 1f), new Vector2(80f, -220f), new Vector2(180f, 56f), new Vector2(0f, 1f));
            Label(o, "NameHeader", "PLAYER", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(new Vector2(0f, 1f), new Vector2(250f, -220f), new Vector2(400f, 56f), new Vector2(0f, 1f));
            Label(o, "ScoreHeader", "SCORE", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleRight).RectTransform!.Place(new Vector2(1f, 1f), new Vector2(-80f, -220f), new Vector2(240f, 56f), new Vector2(1f, 1f));

            // the rows slide behind a window between the headers and the back control
            var view = Node(o, "RowsView");
            view.AddComponent<RectTransform>().Stretch(left: 60f, right: 60f, top: 300f, bottom: 260f);
            view.AddComponent<RectMask>();
            var scroll = view.AddComponent<ScrollRect>();
            var list = Node(view, "Rows");
            scroll.Content = list.AddComponent<RectTransform>();
            var layout = list.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 12f;
            layout.ChildHeight = 110f;

            // the template waits under an inactive holder: never drawn, yet its rows start active
            var holder = Node(o, "Templates");
            holder.AddComponent<RectTransform>().Stretch();
            holder.SetActive(false);
            var template = Node(holder, "LeaderBoardRow");
            template.AddComponent<RectTransform>().Place(Centre, Vector2.Zero, new Vector2(960f, 110f));
            template.AddComponent<Image>().Color = UiTheme.NavyLight;
            var row = template.AddComponent<LeaderBoardRow>();
            // the player's own row: a gold bar down its left edge
            var own = Image(template, "Own", UiTheme.Gold);
            own.RectTransform!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(16f, 110f), new Vector2(0f, 0.5f));
            own.RaycastTarget = false;
            own.Enabled = false;
            row.Highlight = own;
            row.Rank = Label(template, "Rank", "", UiTheme.Title, UiTheme.Gold, TextAlignment.MiddleLeft, bold: true);
            row.Rank.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(160f, 100f), new Vector2(0f, 0.5f));
            row.UserName = Label(template, "UserName", "", UiTheme.Body, UiTheme.Ink, TextAlignment.MiddleLeft);
            row.UserName.Wrap = false;
            row.UserName.Fit = TextFit.Ellipsis;
            row.UserName.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(500f, 100f), new Vector2(0f, 0.5f));
            row.Score = Label(template, "Score", "", UiTheme.Title, UiTheme.Ink, TextAlignment.MiddleRight, bold: true);
            row.Score.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(240f, 100f), new Vector2(1f, 0.5f));
            // a rank or a score of any size shrinks to its cell, on one line
            foreach (var figure in new[] { row.Rank, row.Score }) (figure.Wrap, figure.Fit) = (false, TextFit.Shrink);

            var back = LabelledButton(o, "BackButton", "BACK", UiTheme.Gold, UiTheme.Navy);
            back.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 80f), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Bottom);

            var screen = o.AddComponent<LeaderBoardScreen>();
            screen.leaderBoardRow = template;
            screen.leaderBoardRowParent = list.Transform;
            screen.rowsView = scroll;
            back.OnClick.Add(screen.OnClickBack);
            return (screen, back);
        }

        // The card is the share camera's view of the stadium with the result over it: the club's title
        // picture across the top, the stadium open in the middle, and the figures on a see-through panel
        // low down, so the posts and the crowd stay in sight between the two.
        private static readonly Color CardPanel = Color.FromBytes(7, 16, 31, 240);

        public (ShareCardScreen Card, Canvas Canvas, CanvasGroup Group, ServerLoadImage Title) ShareCard()
        {
            var o = scene.CreateObject("ShareCard");
            var canvas = o.AddComponent<Canvas>();
            canvas.SortOrder = -1;
            var group = o.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
            // the club's title picture is 900 x 260
            var title = Picture(o, "TitleImage", UiTheme.NavyLight, "RUVEVEZAR KICKING", UiTheme.Title);
            title.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -70f), new Vector2(900f, 260f), Top);

            var panel = Panel(o, "ResultPanel", CardPanel);
            panel.Place(Bottom, new Vector2(0f, 70f), new Vector2(960f, 680f), Bottom);
            var edge = Image(panel.SceneObject, "ResultPanelEdge", UiTheme.Gold);
            edge.RaycastTarget = false;
            edge.RectTransform!.Place(Top, Vector2.Zero, new Vector2(960f, 10f), Top);
            ClubColoured(edge, ColorType.Secondary, AssetType.Image);
            var p = panel.SceneObject;
            Label(p, "ScoreLabel", "SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(0f, -40f), new Vector2(600f, 56f), Top);
            var score = Label(p, "Score", "", UiTheme.BigFigure, UiTheme.GoldLight, bold: true);
            score.RectTransform!.Place(Top, new Vector2(0f, -90f), new Vector2(900f, 180f), Top);
            Label(p, "BestStreakLabel", "BEST STREAK", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(-230f, -300f), new Vector2(440f, 56f), Top);
            var streak = Label(p, "BestStreak", "", UiTheme.Figure, UiTheme.Ink, bold: true);
            streak.RectTransform!.Place(Top, new Vector2(-230f, -350f), new Vector2(440f, 140f), Top);
            Label(p, "HighScoreLabel", "HIGH SCORE", UiTheme.Label, UiTheme.Muted).RectTransform!.Place(Top, new Vector2(230f, -300f), new Vector2(440f, 56f), Top);
            var high = Label(p, "HighScore", "", UiTheme.Figure, UiTheme.Ink, bold: true);
            high.RectTransform!.Place(Top, new Vector2(230f, -350f), new Vector2(440f, 140f), Top);
            var cta = Label(p, "CallToAction", "", UiTheme.Title, UiTheme.Gold, bold: true);
            cta.RectTransform!.Place(Bottom, new Vector2(0f, 20f), new Vector2(900f, 170f), Bottom);
            cta.Fit = TextFit.Shrink;

            var card = o.AddComponent<ShareCardScreen>();
            card.score = score;
            card.bestStreak = streak;
            card.highScore = high;
            card.ctaText = cta;
            return (card, canvas, group, title);
        }

        // Pieces

        private SceneObject Node(SceneObject parent, string name) => scene.CreateObject(name, parent.Transform);

        private SceneObject ScreenObject(SceneObject canvas, string name, bool shown)
        {
            var o = Node(canvas, name);
            o.AddComponent<RectTransform>().Stretch();
            var group = o.AddComponent<CanvasGroup>();
            group.Alpha = shown ? 1f : 0f;
            group.Interactable = shown;
            group.BlocksRaycasts = shown;
            return o;
        }

        // the club's own colours replace the theme's once the configuration has arrived
        private static void ClubColoured(Graphic widget, ColorType colour, AssetType kind) =>
            widget.SceneObject.AddComponent(new ClubColor { colorType = colour, assetType = kind });

        private Image Image(SceneObject parent, string name, Color color)
        {
            var o = Node(parent, name);
            o.AddComponent<RectTransform>();
            var image = o.AddComponent<Image>();
            image.Color = color;
            return image;
        }

        private RectTransform Panel(SceneObject parent, string name, Color color)
        {
            var image = Image(parent, name, color);
            image.RaycastTarget = false;
            return image.RectTransform!;
        }

        private Text Label(SceneObject parent, string name, string value, float size, Color color,
            TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
        {
            var o = Node(parent, name);
            o.AddComponent<RectTransform>();
            var text = o.AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            text.Color = color;
            text.Alignment = alignment;
            text.Bold = bold;
            text.RaycastTarget = false;
            return text;
        }

        private Text Label(SceneObject parent, string name, string value, float size, Color color, bool bold) =>
            Label(parent, name, value, size, color, TextAlignment.MiddleCenter, bold);

        private Text Figure(SceneObject strip, string name, string caption, float x, Color color)
        {
            Label(strip, name + "Label", caption, UiTheme.Label, UiTheme.Muted).RectTransform!
                .Place(Top, new Vector2(x, -14f), new Vector2(320f, 56f), Top);
            var value = Label(strip, name, "", UiTheme.Figure, color, bold: true);
            value.RectTransform!.Place(Top, new Vector2(x, -70f), new Vector2(320f, 150f), Top);
            return value;
        }

        /// <summary>A remotely configured picture with its fallback colour and, until the picture comes, an optional label.</summary>
        private ServerLoadImage Picture(SceneObject parent, string name, Color fallback, string? caption, float captionSize)
        {
            var o = Node(parent, name);
            o.AddComponent<RectTransform>();
            var raw = o.AddComponent<RawImage>();
            raw.Color = fallback;
            var keeper = o.AddComponent<UiPictureFallback>();
            keeper.picture = raw;
            keeper.fallback = fallback;
            if (caption is not null)
            {
                var label = Label(o, name + "Caption", caption, captionSize, UiTheme.Gold, bold: true);
                label.RectTransform!.Stretch(left: 40f, right: 40f);
                keeper.label = label;
            }
            return o.AddComponent<ServerLoadImage>();
        }

        private (Button Button, ServerLoadImage Picture) PictureButton(SceneObject parent, string name, string caption, Color fallback, Color captionColor)
        {
            var picture = Picture(parent, name, fallback, caption, UiTheme.Title);
            picture.GetComponent<UiPictureFallback>()!.label!.Color = captionColor;
            var button = picture.AddComponent<Button>();
            button.Colors = DimWhenDisabled;
            return (button, picture);
        }

        private Button LabelledButton(SceneObject parent, string name, string caption, Color color, Color captionColor)
        {
            var image = Image(parent, name, color);
            var label = Label(image.SceneObject, name + "Caption", caption, UiTheme.Title, captionColor, bold: true);
            label.RectTransform!.Stretch();
            var button = image.AddComponent<Button>();
            button.Colors = DimWhenDisabled;
            return button;
        }

        private Button TextButton(SceneObject parent, string name, string caption, Color color)
        {
            var label = Label(parent, name, caption, UiTheme.Body, color);
            label.RaycastTarget = true;
            var button = label.AddComponent<Button>();
            button.Colors = DimWhenDisabled;
            return button;
        }

        private InputField Field(SceneObject parent, string name, string placeholder, float y, int limit, InputContentType type)
        {
            var background = Image(parent, name, UiTheme.NavyLight);
            background.RectTransform!.Place(Top, new Vector2(0f, y), new Vector2(800f, 130f), Top);
            var hint = Label(background.SceneObject, name + "Placeholder", placeholder, UiTheme.Body, UiTheme.Muted, TextAlignment.MiddleLeft);
            hint.RectTransform!.Stretch(left: 30f, right: 30f);
            hint.Wrap = false;
            hint.Fit = TextFit.Ellipsis;
            var text = Label(background.SceneObject, name + "Text", "", UiTheme.Body, UiTheme.Ink, TextAlignment.MiddleLeft);
            text.RectTransform!.Stretch(left: 30f, right: 30f);
            text.Wrap = false;
            text.Fit = TextFit.Scroll;
            var field = background.AddComponent<InputField>();
            field.CharacterLimit = limit;
            field.ContentType = type;
            field.TextComponent = text;
            field.Placeholder = hint;
            return field;
        }

        private Text Hint(SceneObject parent, string name, float y)
        {
            var hint = Label(parent, name, "", UiTheme.Label, UiTheme.GoldLight, TextAlignment.MiddleLeft);
            hint.RectTransform!.Place(Top, new Vector2(0f, y), new Vector2(800f, 52f), Top);
            hint.Wrap = false;
            hint.Fit = TextFit.Shrink;
            return hint;
        }

        private static readonly ColorBlock DimWhenDisabled = new(
            Color.White,
            new Color(1f, 0.97f, 0.9f, 1f),
            new Color(0.8f, 0.8f, 0.8f, 1f),
            new Color(0.55f, 0.55f, 0.6f, 0.55f));
    }
}
