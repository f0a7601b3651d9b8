using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>Puts the player's nickname on the share card each time the card is filled.</summary>
public sealed class ShareCardPlayer : Component
{
    public const string UsernameKey = "username";

    public ShareCardScreen? card;
    public Text? nickname;
    public PreferenceStore? preferenceStore;

    protected override void Start() => card?.SetShareCard.Add(OnSetShareCard);

    public void OnSetShareCard(ShareCardModel model)
    {
        if (nickname is null) return;
        nickname.Value = (preferenceStore?.GetString(UsernameKey, "") ?? "").Trim();
    }
}
