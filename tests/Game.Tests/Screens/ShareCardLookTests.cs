/*
 * Checks what the share card shows: the stored nickname, the call to action and the personal best
 * tag. Each test raises SetShareCard with a model, lets a frame pass and then reads the card's
 * draw list, which has to be collected separately from the screen's.
 */
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.Screens;

public sealed class ShareCardLookTests : IDisposable
{
    private readonly BuiltScreens _s = new(p => p.SetString("username", "Kim Window"));

    public void Dispose() => _s.Dispose();

    private List<WidgetDrawItem> Card()
    {
        var items = new List<WidgetDrawItem>();
        _s.Ui.CollectShareCard(items);
        return items;
    }

    [Theory]
    [InlineData(12, 12, true)]
    [InlineData(7, 12, false)]
    [InlineData(0, 0, false)]
    public void The_card_carries_the_players_nickname_and_a_personal_best_tag_only_for_a_best(int score, int high, bool best)
    {
        // The tag needs a score that equals the high score and is above zero: 12 of 12 has it, 7
        // of 12 and 0 of 0 do not.
        _s.Ui.ShareCard.SetShareCard.Raise(new ShareCardModel { Score = score, BestStreak = 3, HighScore = high, ctaText = "Beat me" });
        _s.Frame();

        var texts = Card().Where(i => i.Kind == WidgetDrawKind.Text).Select(i => i.Text).ToList();
        Assert.Contains("Kim Window", texts);
        Assert.Contains("Beat me", texts);
        Assert.Equal(best, texts.Contains(ShareCardPlayer.PersonalBestCaption));
    }

    [Fact]
    public void A_nickname_changed_between_matches_shows_on_the_next_card()
    {
        _s.Ui.ShareCard.SetShareCard.Raise(new ShareCardModel { Score = 1, HighScore = 4 });
        _s.Preferences.SetString("username", "  Kai  ");
        // The nickname is read anew at each raise and trimmed, so "  Kai  " shows as "Kai".
        _s.Ui.ShareCard.SetShareCard.Raise(new ShareCardModel { Score = 2, HighScore = 4 });
        _s.Frame();
        Assert.Equal("Kai", _s.Ui.ShareCardPlayer.nickname!.Value);
        Assert.DoesNotContain(Card(), i => i.Text == "Kim Window");
    }
}
