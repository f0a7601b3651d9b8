/*
 * Presses the scoreboard's sound toggle through the scene's pointer input and checks the volumes
 * and the icon, then checks the two generated icons themselves. The toggle is tied to the audio
 * scene's mute control when it is built, so screens and audio must both exist before it.
 */
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Tests.App;

public sealed class SoundToggleTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void Pressing_the_scoreboard_toggle_mutes_the_match_sounds_and_shows_the_muted_icon_and_back()
    {
        using var scene = new Scene();
        AudioResources.Register();
        var screens = ScreensBuilder.Build(scene, null);
        var audio = AudioSceneBuilder.Build(scene);
        var toggle = SoundToggleBuilder.Build(screens, audio.MuteToggle);
        scene.Tick(Step);
        screens.ScoreBoard.ShowScreen.Raise();
        // past the ambience's opening fade, which would otherwise lift the muted volume again
        for (var i = 0; i < 90; i++) scene.Tick(Step);

        var centre = toggle.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Press and release each get a tick of their own; fed within one tick, the press would be
        // overwritten before the scene saw it.
        void Click()
        {
            scene.Input.FeedPointer(true, centre);
            scene.Tick(Step);
            scene.Input.FeedPointer(false, centre);
            scene.Tick(Step);
        }

        var image = toggle.GetComponent<Image>()!;
        var director = audio.Director;
        Click();
        Assert.Equal(0f, director.audioSource!.Volume);
        Assert.Equal(0f, director.environmentAudioSource!.Volume);
        Assert.Same(audio.MuteToggle.muteSprite, image.Sprite);

        Click();
        // Only the match sounds are checked for full volume here, not the ambience.
        Assert.Equal(1f, director.audioSource.Volume);
        Assert.Same(audio.MuteToggle.unMuteSprite, image.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_icons_are_drawn_and_differ(bool muted)
    {
        var icon = SoundToggleBuilder.Icon(muted);
        var other = SoundToggleBuilder.Icon(!muted);
        // Pixels are four bytes each with alpha last, so i % 4 == 3 picks the alphas; one fully
        // opaque pixel proves that the icon is not blank.
        Assert.Contains(icon.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
        Assert.NotEqual(icon.Pixels, other.Pixels);
    }
}
