/*
 * Draws a red overlay band and a plain blue camera background into a render target half the
 * screen's size, then samples three pixels of the picture read back. The band is given in screen
 * pixels from the bottom-left while the picture's rows count from the top, so a wrong scale or a
 * missed flip shows as the wrong colour at one of the samples.
 */
using RuvevEzarKicking.Desktop.Tests.Window;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;
using GameCamera = RuvevEzarKicking.Platform.Rendering.Camera;
using GameColor = RuvevEzarKicking.Platform.Maths.Color;
using GameVector2 = RuvevEzarKicking.Platform.Maths.Vector2;
using Vector3 = RuvevEzarKicking.Platform.Maths.Vector3;

namespace RuvevEzarKicking.Desktop.Tests.Backend;

/// <summary>A render target's overlay widgets land over the camera's picture, stretched from the screen onto the target.</summary>
[Collection("Window")]
public sealed class RenderTargetOverlayTests(DisplayFixture display)
{
    [SkippableFact]
    public void The_overlay_is_drawn_over_the_cameras_picture_in_target_pixels()
    {
        display.UseInProcessWindow();

        using var scene = new Scene();
        scene.Input.FeedScreenSize(100, 200);
        // Half the screen in both directions: the band's 50 of 200 screen pixels become the top 25
        // of the target's 100 rows.
        var target = new RenderTarget(50, 100, "card");
        var eye = scene.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent(new GameCamera { TargetTexture = target, BackgroundColor = new GameColor(0f, 0f, 1f, 1f) }).Enabled = false;
        // A red band over the upper quarter of a 100 x 200 screen (pixels from the bottom-left).
        target.Overlay = list => list.Add(new WidgetDrawItem
        {
            Kind = WidgetDrawKind.Image,
            BottomLeft = new GameVector2(0f, 150f),
            BottomRight = new GameVector2(100f, 150f),
            TopRight = new GameVector2(100f, 200f),
            TopLeft = new GameVector2(0f, 200f),
            Color = new GameColor(1f, 0f, 0f, 1f),
        });
        scene.Tick(1f / 60f);

        var picture = InProcessWindow.DrawAndRead(scene, target, widgets: true);

        var (r, _, b, _) = picture.GetPixel(25, 10);
        Assert.True(r > 200 && b < 60, $"the top quarter of the card should be the red band, got ({r}, {b})");
        (r, _, b, _) = picture.GetPixel(25, 40);
        // Row 40 is under the band's lower edge at row 25.
        Assert.True(b > 200 && r < 60, $"below the band the camera's picture should show, got ({r}, {b})");
        (r, _, b, _) = picture.GetPixel(45, 90);
        // An upside-down overlay would cover rows 75 to 99 and turn this sample red.
        Assert.True(b > 200 && r < 60, $"the bottom of the card should be the camera's picture, got ({r}, {b})");
    }
}
