/*
 * Copies one match's figures into the card's text widgets whenever SetShareCard is raised, through
 * the handler that Start subscribes. A widget left null is skipped and the rest are still filled.
 */
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>The card the share capture renders: the match's figures and the club's call to action.</summary>
public sealed class ShareCardScreen : Component
{
    public Text? score;
    public Text? bestStreak;
    public Text? highScore;
    public Text? ctaText;
    public GameEvent<ShareCardModel> SetShareCard = new();

    protected override void Start() => SetShareCard.Add(OnSetShareCard);

    public void OnSetShareCard(ShareCardModel model)
    {
        if (score is not null) score.Value = ScreenNumber.Plain(model.Score);
        if (bestStreak is not null) bestStreak.Value = ScreenNumber.Plain(model.BestStreak);
        if (highScore is not null) highScore.Value = ScreenNumber.Plain(model.HighScore);
        // A model with no call to action blanks the text, so an earlier fill's wording can't
        // linger.
        if (ctaText is not null) ctaText.Value = model.ctaText ?? "";
    }
}
