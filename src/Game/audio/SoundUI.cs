using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Audio;

/// <summary>The on-screen mute toggle of the match sounds.</summary>
public class SoundUI : Component
{
    public Image? muteImage;
    public Texture? muteSprite;
    public Texture? unMuteSprite;

    /// <summary>Wired to the toggle: true silences the match sounds and shows the muted icon.</summary>
    public void OnMuteMusic(bool isOn)
    {
        Kestova.SoundController.Instance?.OnMuteSound(isOn);
        if (muteImage is not null) muteImage.Sprite = isOn ? muteSprite : unMuteSprite;
    }
}
