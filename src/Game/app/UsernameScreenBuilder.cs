/*
 * Builds the sign-in form as one hidden object tree and returns its screen component with the
 * background picture. Widgets are created from back to front, backdrop and picture first, then the
 * card, labels and fields, so reordering them changes what covers what. The UsernameScreen is
 * added last, receives the widgets and the optional preference store, and handles the next
 * button's clicks.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;
using static RuvevEzarKicking.App.ScreenWidgets;

namespace RuvevEzarKicking.App;

/// <summary>The sign-in screen: the nickname and e-mail fields on a card over the club's background picture, and the next control.</summary>
internal static class UsernameScreenBuilder
{
    public static (UsernameScreen Screen, ServerLoadImage Background) Build(SceneObject canvas, PreferenceStore? preferences)
    {
        var o = ScreenObject(canvas, "UsernameScreen", shown: false);
        Backdrop(o, UiTheme.Navy);
        var background = Picture(o, "Background", UiTheme.Navy, null, 0f);
        background.GetComponent<RectTransform>()!.InColumn();
        // The card is only a backing, spanning 380 to 1380 down from the top: the labels and
        // fields are its siblings, so moving it leaves them behind.
        Panel(o, "Card", UiTheme.Shade).Place(Top, new Vector2(0f, -380f), new Vector2(960f, 1000f), Top);
        Label(o, "Title", "JOIN THE GAME", UiTheme.Headline, UiTheme.Gold, bold: true).RectTransform!.Place(Top, new Vector2(0f, -430f), new Vector2(900f, 120f), Top);
        Label(o, "NicknameLabel", "Nickname", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(Top, new Vector2(0f, -600f), new Vector2(800f, 60f), Top);
        var nickname = Field(o, "Nickname", "Your nickname", -670f, 20, InputContentType.Standard);
        Label(o, "EmailLabel", "E-mail", UiTheme.Label, UiTheme.Muted, TextAlignment.MiddleLeft).RectTransform!.Place(Top, new Vector2(0f, -860f), new Vector2(800f, 60f), Top);
        var email = Field(o, "Email", "you@example.com", -930f, 254, InputContentType.EmailAddress);
        // Each hint sits 133 below the offset of its field (670 to 803, 930 to 1063), so move the
        // two together.
        var nicknameHint = Hint(o, "NicknameHint", -803f);
        var emailHint = Hint(o, "EmailHint", -1063f);
        var next = LabelledButton(o, "NextButton", "NEXT", UiTheme.GoldLight, UiTheme.Navy);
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
}
