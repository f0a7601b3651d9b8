using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking;

/// <summary>The on-screen mute toggle of the match sounds.</summary>
public class SoundUI : Component
{
    public IPictureSlot? muteImage;
    public object? muteSprite;
    public object? unMuteSprite;

    /// <summary>Wired to the toggle: true silences the match sounds and shows the muted icon.</summary>
    public void OnMuteMusic(bool isOn)
    {
        Kestova.SoundController.Instance?.OnMuteSound(isOn);
        if (muteImage is not null) muteImage.Picture = isOn ? muteSprite : unMuteSprite;
    }
}
