using RuvevEzarKicking.Platform.Animation;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>
/// Builds the audience: a manager object whose children are the spectators, each a billboard figure
/// with an animation player holding every crowd clip.
/// </summary>
public static class CrowdBuilder
{
    private static readonly Color[] Shirts =
    [
        new(0.80f, 0.12f, 0.15f), new(0.95f, 0.95f, 0.95f), new(0.10f, 0.25f, 0.65f),
        new(0.95f, 0.75f, 0.10f), new(0.15f, 0.55f, 0.25f), new(0.20f, 0.20f, 0.22f),
    ];

    private static readonly Color[] Skin =
    [
        new(0.96f, 0.80f, 0.69f), new(0.87f, 0.67f, 0.52f), new(0.63f, 0.45f, 0.33f), new(0.40f, 0.27f, 0.20f),
    ];

    public static AudienceManager Build(Scene scene, CrowdLayout? layout = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        layout ??= new CrowdLayout();
        if (layout.Rows < 0 || layout.Columns < 0)
            throw new ArgumentOutOfRangeException(nameof(layout), $"a crowd of {layout.Rows} x {layout.Columns} seats");

        var clips = CrowdAnimations.Create();
        var root = scene.CreateObject("Audience");
        root.Transform.Position = layout.Origin;

        var left = -(layout.Columns - 1) * layout.SeatWidth / 2f;
        for (var row = 0; row < layout.Rows; row++)
        for (var column = 0; column < layout.Columns; column++)
        {
            var fan = scene.CreateObject($"Spectator_{row}_{column}", root.Transform);
            fan.Transform.LocalPosition = new Vector3(left + column * layout.SeatWidth, row * layout.RowRise, row * layout.RowDepth);
            var seat = row * layout.Columns + column;
            // Scrambled, not random, so the same crowd comes back every run.
            fan.AddComponent(new Billboard
            {
                BodyColor = Shirts[(seat * 7 + row) % Shirts.Length],
                AccentColor = Skin[(seat * 5 + column * 3) % Skin.Length],
                Size = new Vector2(0.6f, 1.1f + (seat * 13 % 5) * 0.05f),
            });
            var player = new AnimationPlayer();
            foreach (var clip in clips) player.AddClip(clip);
            fan.AddComponent(player);
        }

        // Added after its children so the seat shuffle sees them all.
        var manager = new AudienceManager();
        manager.animations.AddRange(clips);
        return root.AddComponent(manager);
    }
}
