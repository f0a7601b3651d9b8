using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>Puts the player's nickname on the share card each time the card is filled, and a personal-best tag when the score is the high score.</summary>
public sealed class ShareCardPlayer : Component
{
    public const string UsernameKey = "username";
    public const string PersonalBestCaption = "PERSONAL BEST";

    public ShareCardScreen? card;
    public Text? nickname;
    public SceneObject? personalBest;
    public PreferenceStore? preferenceStore;

    protected override void Start() => card?.SetShareCard.Add(OnSetShareCard);

    public void OnSetShareCard(ShareCardModel model)
    {
        personalBest?.SetActive(model.Score > 0 && model.Score >= model.HighScore);
        if (nickname is null) return;
        nickname.Value = (preferenceStore?.GetString(UsernameKey, "") ?? "").Trim();
    }
}
