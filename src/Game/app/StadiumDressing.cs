using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>
/// The surfaces that carry the club's pictures: the main stand behind the goal, the side stands'
/// crowds, the field lines, the sponsor boards, the banner, the pads at the foot of the posts and the
/// ball's skin. Each starts in a plain club colour and takes its picture when the coordinator hands
/// out the configured addresses. Quads face the kicker (towards -z) unless turned. The plain colour
/// is a one-pixel picture under a white material colour, so the club's picture, when it replaces
/// it, shows in its own colours rather than tinted.
/// </summary>
public static class StadiumDressing
{
    // The main stand fills the view behind the goal: the camera sits about 30 units out with a
    // 60 degree view, so 140 x 44 at z 44 covers the width and rises above the top of the screen.
    private static readonly Vector3 MainStandCentre = new(0f, 22f, 44f);
    private const float MainStandWidth = 140f;
    private const float MainStandHeight = 44f;

    // A lower tier of spectators in front of the main stand, raked back 25 degrees, and the side
    // stands along the touchlines, so the crowd frames the whole field.
    private static readonly Vector3 LowerTierCentre = new(0f, 4.5f, 34f);
    private const float SideStandX = 49f;

    // The advertising boards stand behind the net at head height, where every kick flies over them.
    private static readonly Vector3 BoardsCentre = new(0f, 0.75f, 14f);
    private const float BoardsHeight = 1.5f;
    private const int BoardsCount = 8;

    private const float FieldLinesSize = 70f;

    /// <summary>A one-pixel picture of a plain colour, standing in until the club's picture arrives.</summary>
    public static Texture Swatch(Color colour, string name)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new Texture(1, 1, [B(colour.r), B(colour.g), B(colour.b), B(colour.a)], name);
    }

    public static StadiumDressingParts Build(Scene scene, KickRigParts rig)
    {
        var navy = new Color(0.05f, 0.12f, 0.32f);
        var gold = new Color(0.95f, 0.72f, 0.05f);

        var stadium = Pictured(scene, "MainStandFace", Mesh.Quad(MainStandWidth, MainStandHeight), MainStandCentre, Quaternion.Identity, navy, unlit: true);
        var audience = Pictured(scene, "LowerTier", Mesh.Quad(MainStandWidth, 11f), LowerTierCentre, Quaternion.Euler(-25f, 0f, 0f), navy, unlit: true);

        // The side crowds share the audience picture through the same material instance as the tier.
        var sideMaterial = audience.GetComponent<MeshRenderer>()!.Material;
        Surface(scene, "LeftStandFace", Mesh.Quad(130f, 24f), new Vector3(-SideStandX, 12f, -20f), Quaternion.Euler(0f, -90f, 0f), sideMaterial);
        Surface(scene, "RightStandFace", Mesh.Quad(130f, 24f), new Vector3(SideStandX, 12f, -20f), Quaternion.Euler(0f, 90f, 0f), sideMaterial);

        // The field lines picture shows the goal end at its top: its top edge lies on the goal line.
        var fieldLine = Pictured(scene, "FieldLines", Mesh.Plane(FieldLinesSize, FieldLinesSize), new Vector3(0f, 0.01f, -FieldLinesSize / 2f), Quaternion.Identity, new Color(0.2f, 0.5f, 0.2f), unlit: false);

        // A row of boards of the picture's own 4:1 shape, all showing the one sponsor picture.
        var boardWidth = BoardsHeight * 4f;
        var left = -(BoardsCount - 1) * boardWidth / 2f;
        var standSponsor = Pictured(scene, "SponsorBoards", Mesh.Box(new Vector3(boardWidth, BoardsHeight, 0.2f)), BoardsCentre + new Vector3(left, 0f, 0f), Quaternion.Identity, navy, unlit: true);
        var boardMaterial = standSponsor.GetComponent<MeshRenderer>()!.Material;
        for (var i = 1; i < BoardsCount; i++)
            Surface(scene, $"SponsorBoard{i}", Mesh.Box(new Vector3(boardWidth, BoardsHeight, 0.2f)), BoardsCentre + new Vector3(left + i * boardWidth, 0f, 0f), Quaternion.Identity, boardMaterial);

        // The banner hangs under the roof line of the main stand.
        var bannerGroup = scene.CreateObject("PencilAdGroup");
        var banner = scene.CreateObject("PencilAd", bannerGroup.Transform);
        banner.Transform.Position = new Vector3(0f, 36f, 43.5f);
        var bannerMaterial = new Material("PencilAd") { Color = Color.White, Unlit = true };
        banner.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(54f, 8f), SharedMaterial = bannerMaterial, CastShadows = false });
        bannerGroup.SetActive(false);

        // Padded sponsor sleeves round the foot of each post, 2.5 high: in view from every spot.
        var leftPad = Pad(scene, "UprightSponsorLeft", rig.LeftPost, gold);
        var rightPad = Pad(scene, "UprightSponsorRight", rig.RightPost, gold);

        var ballPicture = rig.Ball.AddComponent(new ServerLoadImage { is3D = true });
        var confetti = Confetti(scene, rig, navy, gold);

        return new StadiumDressingParts
        {
            Ball = ballPicture,
            Audience = audience.GetComponent<ServerLoadImage>()!,
            Stadium = stadium.GetComponent<ServerLoadImage>()!,
            FieldLine = fieldLine.GetComponent<ServerLoadImage>()!,
            StandSponsor = standSponsor.GetComponent<ServerLoadImage>()!,
            UprightSponsorLeft = leftPad,
            UprightSponsorRight = rightPad,
            PencilAd = bannerMaterial,
            PencilAdGroup = bannerGroup,
            Confetti = confetti,
        };
    }

    // Paper in the club's three colours and white; the club's own colours replace the first three.
    private const int ConfettiPieces = 90;

    private static GoalConfetti Confetti(Scene scene, KickRigParts rig, Color primary, Color secondary)
    {
        var o = scene.CreateObject("GoalConfetti");
        var colours = new List<Material>
        {
            new("ConfettiPrimary") { Color = primary, Unlit = true },
            new("ConfettiSecondary") { Color = secondary, Unlit = true },
            new("ConfettiFlag") { Color = new Color(0.84f, 0.15f, 0.24f), Unlit = true },
            new("ConfettiWhite") { Color = Color.White, Unlit = true },
        };
        var pieces = new List<MeshRenderer>();
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var piece = scene.CreateObject($"Confetto{i}", o.Transform);
            var r = piece.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(0.36f, 0.22f), SharedMaterial = colours[i % colours.Count], CastShadows = false });
            r.Enabled = false;
            pieces.Add(r);
        }
        return o.AddComponent(new GoalConfetti { pieces = pieces, colours = colours, ball = rig.Ball.Transform, halfWidth = KickRig.PostX });
    }

    private static SceneObject Pictured(Scene scene, string name, Mesh mesh, Vector3 position, Quaternion rotation, Color fallback, bool unlit)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = new Material(name) { MainTexture = Swatch(fallback, name), Unlit = unlit }, CastShadows = false });
        o.AddComponent(new ServerLoadImage { is3D = true });
        return o;
    }

    private static void Surface(Scene scene, string name, Mesh mesh, Vector3 position, Quaternion rotation, Material material)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material, CastShadows = false });
    }

    private static ServerLoadImage Pad(Scene scene, string name, SceneObject post, Color fallback)
    {
        var o = scene.CreateObject(name);
        var p = post.Transform.Position;
        o.Transform.Position = new Vector3(p.x, 1.25f, p.z);
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder(0.45f, 2.5f), SharedMaterial = new Material(name) { MainTexture = Swatch(fallback, name) }, CastShadows = false });
        return o.AddComponent(new ServerLoadImage { is3D = true });
    }
}
