using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The splash screen: the kick instruction, the prize picture, the play and official-rules controls, and the splash picture over them all.</summary>
internal static class SplashScreenBuilder
{
    public static (SplashScreen Screen, Button Play, ServerLoadImage PlayPicture, Button Rules) Build(SceneObject canvas)
    {
        var o = ScreenObject(canvas, "SplashScreen", shown: false);
        Backdrop(o, UiTheme.Navy);
        // everything the splash covers, in one group: while the screen fades in only the splash may show
        var under = Node(o, "UnderSplash");
        under.AddComponent<RectTransform>().Stretch();
        var underGroup = under.AddComponent<CanvasGroup>();
        var instruction = Picture(under, "Instruction", UiTheme.Field, "Swipe up to kick the ball\nbetween the posts", UiTheme.Title);
        instruction.GetComponent<RectTransform>()!.InColumn();
        var prize = Picture(under, "Prize", UiTheme.NavyLight, null, 0f);
        prize.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -200f), new Vector2(900f, 500f), Top);
        prize.GetComponent<RawImage>()!.Enabled = false; // shown only when the scene gives it a picture
        // below the instructions picture's five steps, which keep the bottom quarter free for the controls
        var (play, playPicture) = PictureButton(under, "PlayButton", "PLAY", UiTheme.GoldLight, UiTheme.Navy);
        play.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 250f), new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight), Bottom);
        var rules = TextButton(under, "OfficialRulesButton", "Official rules", UiTheme.GoldLight);
        rules.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 110f), new Vector2(600f, 100f), Bottom);
        // the splash lies over the controls and lets the pointer through to them once it has faded
        var splash = Picture(o, "Splash", UiTheme.Navy, "RUVEVEZAR\nKICKING", UiTheme.Headline);
        splash.GetComponent<RectTransform>()!.InColumn();
        splash.GetComponent<RawImage>()!.RaycastTarget = false;

        var screen = o.AddComponent<SplashScreen>();
        screen.underSplash = underGroup;
        screen.splash = splash;
        screen.prize = prize;
        screen.instruction = instruction;
        play.OnClick.Add(screen.OnClickPlayNow);
        rules.OnClick.Add(screen.OnClickOfficialRules);
        return (screen, play, playPicture, rules);
    }
}
