using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.App;

/// <summary>
/// The kick's part of the scene: field, goal, reference points, judging volumes, stands, ball,
/// cameras and the kick components. The goal is at the world origin, kicks come from negative z.
/// Every number below is a scene value; the comment beside it says why it is what it is.
/// </summary>
public static class KickRig
{
    // The ball: rests at the placement height 0.16, so that is its radius. Its mass scales what the
    // wind does: a push of wind W acts for one 0.008 s step and adds W x 0.008 / mass to the sideways
    // speed, so the drift at the line is W x 0.008 / mass x the sum, over the pushes while the ball
    // is above 1.5, of the time each has left to act. The top rows of the difficulty ladder push at
    // 250 every 0.15 s on kicks from 40 to 58 units out (about 2 s in the air at 30 a second, some 10
    // pushes with about 1 s left each): W x 0.008 x 10 = 20 units for a mass of 1, three goal widths,
    // and more when the wind also slows the held kick's approach. A mass of 3 makes that 5 to 9 units,
    // at most about a goal width and a half, so a player who aims against it no further off than the
    // outer posts scores; the calm first rows (125 from 30 to 40 units) still drift a visible 0.5 to
    // 1.3 units.
    public const float BallRadius = 0.16f;
    public const float BallMass = 3.0f;

    // No air drag: it would also eat the lift that the farthest spots need to reach the line in the
    // air (about 9.7 of the 12 the fastest swipe gives), and the wind is already tuned by the mass.
    public const float BallDrag = 0f;

    // Two tall posts 6.4 apart (the width of a real goal of this code); a ball that is aimed straight
    // from the default range at the slowest qualifying swipe (lift 6) crosses the line 0.8-1.3 high.
    public const float PostX = 3.2f;
    public const float PostRadius = 0.1f;
    public const float PostHeight = 8f;

    // The outer posts: hitting one is a miss at once ("Obstacle"), one goal-width outside the goal.
    public const float OuterPostX = 9.6f;
    public const float OuterPostHeight = 5f;

    // The window: a ball must be at least this high on the line (a rolled ball is no goal, while
    // the slowest qualifying swipe from the nearest default spot still clears it), below the top
    // of the posts, and judged within 2 units beyond the line (a fast ball covers 0.5 a frame).
    public const float WindowBottom = 0.5f;
    public const float WindowTop = PostHeight;
    public const float WindowDepth = 2f;

    // The net behind the goal stops balls through or beside the goal ("Net": a third of the speed),
    // near enough that every pointer ray towards the goal hits it within 100 units from the
    // farthest spot (z -50, camera at -55), tall enough to catch most of the upper screen.
    public const float NetZ = 10f;
    public const float NetWidth = 60f;
    public const float NetHeight = 16f;

    // The net is drawn as a thin veil, but its collider reaches 2 units behind it. A ball whose
    // centre has gone past the middle of a box is pushed out of the far side, and one physics step
    // (0.008 s) of the fastest kicks (forward 30 plus the sideways part, about 40 units a second)
    // covers 0.32 units: more than half a thin net and a ball radius, less than half this depth
    // and a ball radius (1.16 units, 145 units a second).
    public const float NetThickness = 0.2f;
    public const float NetColliderDepth = 2f;

    // Stands all around ("Stadium": the ball stops dead there); beyond the widest spots (x 30)
    // and the farthest (z -50) with room for the camera behind the ball.
    public const float StandHeight = 25f;
    public const float StandSideX = 50f;
    public const float StandBackZ = 45f;
    public const float StandFrontZ = -80f;

    // Steering is off: the kick controller never turns it back on after the first kick, so with it
    // on the very first kick of a run would fly differently from all the others for the same swipe.
    // The limit only matters to a scene that turns steering on: no steering within 12 units of the
    // goal line, so the last part of the flight is the player's committed kick.
    public const bool CanControlBall = false;
    public const float BallControlLimit = 12f;

    // The camera stands 5 units behind the ball at this height: low enough that the ball sits clear
    // of the window's foot, high enough that a swipe from just below the ball has passed over it
    // when it reaches the kick's threshold (a ray through the ball takes no kick).
    public const float CameraHeight = 1.6f;

    // Touch is on from the start: nothing else in the game switches it on.
    public const bool EnableTouch = true;

    public static KickRigParts Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        PhysicsWorld.Of(scene);

        var grass = new Material("Grass") { Color = new Color(0.22f, 0.55f, 0.22f) };
        // Unlit: the posts stand out bright white against the night whatever the floodlight angle.
        var white = new Material("Post") { Color = Color.White, Unlit = true };
        var stand = new Material("Stand") { Color = new Color(0.1f, 0.11f, 0.16f) };
        // A see-through mesh: faint cords over a barely-there veil, so the stand shows through.
        var netMaterial = new Material("Net") { Color = new Color(1f, 1f, 1f, 0.55f), Unlit = true, MainTexture = NetTexture.Create() };

        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new PlaneCollider { Size = new Vector2(300f, 300f), Friction = 0.6f, Bounciness = 0.3f });
        ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(300f, 300f), SharedMaterial = grass, CastShadows = false });

        var goal = scene.CreateObject("Goal");
        var leftPost = Post(scene, goal, "LeftPost", -PostX, PostHeight, "Post", white);
        leftPost.AddComponent(new Pole { _myPole = Area.Left });
        var rightPost = Post(scene, goal, "RightPost", PostX, PostHeight, "Post", white);
        rightPost.AddComponent(new Pole { _myPole = Area.Right });
        Post(scene, goal, "LeftOuterPost", -OuterPostX, OuterPostHeight, "Obstacle", white);
        Post(scene, goal, "RightOuterPost", OuterPostX, OuterPostHeight, "Obstacle", white);

        var net = Solid(scene, "Net", "Net", new Vector3(0f, NetHeight / 2f, NetZ), new Vector3(NetWidth, NetHeight, NetThickness), netMaterial);
        var netCollider = net.GetComponent<BoxCollider>()!;
        netCollider.Size = new Vector3(NetWidth, NetHeight, NetColliderDepth);
        netCollider.Center = new Vector3(0f, 0f, (NetColliderDepth - NetThickness) / 2f);
        Solid(scene, "StandBehindGoal", "Stadium", new Vector3(0f, StandHeight / 2f, StandBackZ + 5f), new Vector3(2f * StandSideX + 20f, StandHeight, 10f), stand);
        Solid(scene, "StandLeft", "Stadium", new Vector3(-StandSideX - 5f, StandHeight / 2f, (StandBackZ + StandFrontZ) / 2f), new Vector3(10f, StandHeight, StandBackZ - StandFrontZ), stand);
        Solid(scene, "StandRight", "Stadium", new Vector3(StandSideX + 5f, StandHeight / 2f, (StandBackZ + StandFrontZ) / 2f), new Vector3(10f, StandHeight, StandBackZ - StandFrontZ), stand);
        Solid(scene, "StandBehindKicker", "Stadium", new Vector3(0f, StandHeight / 2f, StandFrontZ - 5f), new Vector3(2f * StandSideX + 20f, StandHeight, 10f), stand);

        // A ball that crosses the line beside or above the posts and then drifts into the window
        // region came round or over a post: these volumes rule the kick out. The ball touches a
        // volume when its centre is within a ball radius of it, so the side volumes begin one ball
        // width outside the post (a centre further out than that passes the post untouched) and the
        // one above begins a ball radius over the window's top (a centre above the window).
        var inner = PostX + PostRadius + 2f * BallRadius;
        var over = WindowTop + BallRadius;
        Volume(scene, "IllegalLeft", new Vector3(-(inner + 6f), 10f, 1.5f), new Vector3(12f, 20f, 3f));
        Volume(scene, "IllegalRight", new Vector3(inner + 6f, 10f, 1.5f), new Vector3(12f, 20f, 3f));
        Volume(scene, "IllegalOver", new Vector3(0f, over + 6f, 1.5f), new Vector3(2f * inner, 12f, 3f));

        var points = scene.CreateObject("GoalPoints");
        var pointLeft = Point(scene, points, "PointLeft", new Vector3(-PostX, WindowBottom, 0f));
        var pointRight = Point(scene, points, "PointRight", new Vector3(PostX, WindowBottom, 0f));
        var pointUp = Point(scene, points, "PointUp", new Vector3(0f, WindowTop, 0f));
        var pointDown = Point(scene, points, "PointDown", new Vector3(0f, WindowBottom, 0f));
        var pointBack = Point(scene, points, "PointBack", new Vector3(0f, WindowBottom, WindowDepth));

        // Highlight areas: near each post (one unit in) and the top 1.5 units under the post tops.
        const float band = 1f;
        const float top = 1.5f;
        var areaTop = AreaBox(scene, "AreaTop", -PostX, PostX, WindowTop - top, WindowTop);
        var areaLeft = AreaBox(scene, "AreaLeft", -PostX, -PostX + band, WindowBottom, WindowTop);
        var areaRight = AreaBox(scene, "AreaRight", PostX - band, PostX, WindowBottom, WindowTop);
        var areaCornerLeft = AreaBox(scene, "AreaCornerLeft", -PostX, -PostX + band, WindowTop - top, WindowTop);
        var areaCornerRight = AreaBox(scene, "AreaCornerRight", PostX - band, PostX, WindowTop - top, WindowTop);

        // The flash lights the posts themselves: a soft glow up each post and a brighter one round
        // each post's top, drawn just in front of the post so the post takes the glow's colour.
        var flash = new Material("Flash") { Unlit = true, Color = Color.White, MainTexture = GlowTexture.Create() };
        flash.SetColor(Material.TintColorProperty, new Color(1f, 0.85f, 0.2f, 0f));
        const float glow = 0.45f;
        var effectTop = Effect(scene, "EffectTop", -PostX - glow, PostX + glow, PostHeight - 0.3f, PostHeight + 0.3f, flash);
        var effectLeft = Effect(scene, "EffectLeft", -PostX - glow, -PostX + glow, 0f, PostHeight, flash);
        var effectRight = Effect(scene, "EffectRight", PostX - glow, PostX + glow, 0f, PostHeight, flash);
        var effectCornerLeft = Effect(scene, "EffectCornerLeft", -PostX - 2f * glow, -PostX + 2f * glow, PostHeight - top, PostHeight + 2f * glow, flash);
        var effectCornerRight = Effect(scene, "EffectCornerRight", PostX - 2f * glow, PostX + 2f * glow, PostHeight - top, PostHeight + 2f * glow, flash);

        var markerMaterial = new Material("GoalMarker") { Unlit = true };
        markerMaterial.SetColor(Material.TintColorProperty, new Color(1f, 1f, 1f, 0f));
        var marker = scene.CreateObject("GoalMarker");
        marker.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(1.2f, 1.2f), SharedMaterial = markerMaterial, CastShadows = false });

        // Cameras: the main one carries the look-at follower; the back one stands beyond the goal
        // looking back at the ball (off until a scene turns it on); the share camera draws into a
        // picture for the score card.
        var mainCamObj = scene.CreateObject("MainCamera");
        var mainCam = mainCamObj.AddComponent(new Camera { FieldOfView = 40f, NearClipPlane = 0.1f, FarClipPlane = 500f, BackgroundColor = NightSky });
        mainCamObj.AddComponent<LookAtFollower>();
        var backCamObj = scene.CreateObject("BackCamera");
        var backCam = backCamObj.AddComponent(new Camera { FieldOfView = 40f, NearClipPlane = 0.1f, FarClipPlane = 500f, Depth = 1f, BackgroundColor = NightSky });
        backCamObj.SetActive(false);
        var shareCamObj = scene.CreateObject("ShareCamera");
        shareCamObj.Transform.Position = new Vector3(0f, 2f, -23.5f);
        shareCamObj.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        var shareCam = shareCamObj.AddComponent(new Camera { FieldOfView = 50f, TargetTexture = new RenderTarget(1080, 1920, "ShareCard"), Depth = -1f, BackgroundColor = NightSky });
        shareCam.Enabled = false;

        var rigObj = scene.CreateObject("CameraRig");
        var rig = rigObj.AddComponent(new CameraManager
        {
            _cameraMain = mainCamObj,
            _cameraBack = backCamObj,
            _camerasMain = [mainCam, backCam],
            cameraMainY = CameraHeight,
        });

        var judge = scene.CreateObject("GoalDetermine").AddComponent(new GoalDetermine
        {
            _goalMarker = marker,
            _pointLeft = pointLeft, _pointRight = pointRight, _pointUp = pointUp, _pointDown = pointDown, _pointBack = pointBack,
            _areaTop = areaTop, _areaLeft = areaLeft, _areaRight = areaRight, _areaCornerLeft = areaCornerLeft, _areaCornerRight = areaCornerRight,
            _effectTop = effectTop, _effectLeft = effectLeft, _effectRight = effectRight, _effectCornerLeft = effectCornerLeft, _effectCornerRight = effectCornerRight,
            _matCenter = markerMaterial,
            _centerNormal = GoalMarkerTexture.Create(new Color(1f, 1f, 1f)),
            _centerCritical = GoalMarkerTexture.Create(new Color(1f, 0.8f, 0.1f)),
        });

        var shadow = scene.CreateObject("BallShadow");
        shadow.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Plane(3.2f * BallRadius, 3.2f * BallRadius),
            SharedMaterial = new Material("Shadow") { Color = new Color(0f, 0f, 0f, 0.6f), Unlit = true, MainTexture = SoftShadowTexture.Create() },
            CastShadows = false,
        });

        var targetMarker = scene.CreateObject("TargetMarker");
        targetMarker.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(0.5f, 0.5f), SharedMaterial = new Material("Target") { Color = new Color(1f, 0.3f, 0.2f, 0.7f), Unlit = true } });
        var targetPrevious = scene.CreateObject("TargetPrevious");
        var endPoint = scene.CreateObject("TargetPlane");
        endPoint.Transform.EulerAngles = new Vector3(90f, 0f, 0f); // its up axis along +z: the goal line's plane

        // The ball parent stays at the origin: placement turns it towards the goal, so the ball's
        // local distance along it is the distance to the goal.
        var ballParent = scene.CreateObject("BallParent");
        var ball = scene.CreateObject("Ball", ballParent.Transform);
        ball.Tag = "Ball";
        ball.Transform.LocalPosition = new Vector3(0f, BallRadius, -22f);
        ball.AddComponent(new SphereCollider { Radius = BallRadius, Friction = 0.5f, Bounciness = 0.45f });
        var body = ball.AddComponent(new RigidBody { Mass = BallMass, Drag = BallDrag, AngularDrag = 0.05f });
        ball.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere(2f * BallRadius), SharedMaterial = new Material("Ball") { MainTexture = StadiumDressing.Swatch(new Color(0.75f, 0.2f, 0.1f), "Ball") } });
        var trail = ball.AddComponent(new TrailRenderer { Time = 1f, StartWidth = 0.18f, EndWidth = 0f, MinVertexDistance = 0.15f, SharedMaterial = new Material("Trail") { Unlit = true } });
        var shoot = ball.AddComponent(new Shoot
        {
            _ball = body,
            _ballShadow = shadow.Transform,
            _ballTarget = targetMarker.Transform,
            _effect = trail,
            _enableTouch = EnableTouch,
            _canControlBall = CanControlBall,
            _ballControlLimit = BallControlLimit,
        });
        ball.AddComponent(new BounceControl { Ball = ball });
        // a wide window's picture is framed on the ball at its spot and the two posts
        rig._keptInView = [ball.GetComponent<MeshRenderer>()!, leftPost.GetComponent<MeshRenderer>()!, rightPost.GetComponent<MeshRenderer>()!];
        ball.AddComponent<IlleagalEntry>();

        var slow = scene.CreateObject("SlowMotion").AddComponent(new SlowMotion
        {
            // every fourth kick: 4 s of real time at a tenth of the speed, the first 0.4 s of the flight
            _slowMotionAfterCount = 4,
            _slowMotionTime = 4f,
            _slowMotionTimeScale = 0.1f,
        });
        Shoot.EventShoot.Add(slow.eventShootStart);

        var target = scene.CreateObject("BallTarget").AddComponent(new BallTarget
        {
            _ball = ball.Transform,
            _ballTarget = targetMarker.Transform,
            _ballTargetPrevious = targetPrevious.Transform,
            _endPoint = endPoint.Transform,
        });

        var turn = scene.CreateObject("KickTurn");
        var demo = turn.AddComponent(new DemoShoot { kicker = shoot });
        var autoReset = turn.AddComponent(new AutoResetAfterShootFinish { resetAfter = Contract.MatchLimits.ReplacementDelaySeconds, demoShoot = demo });

        CameraOrientation? gyro = null;
        if (scene.Input.GyroscopePresent)
        {
            var container = scene.CreateObject("CameraContainer");
            gyro = mainCamObj.AddComponent(new CameraOrientation { cameraContainer = container });
        }

        return new KickRigParts
        {
            BallParent = ballParent,
            Ball = ball,
            Shoot = shoot,
            BallBody = body,
            GoalDetermine = judge,
            CameraManager = rig,
            MainCamera = mainCam,
            BackCamera = backCam,
            ShareCamera = shareCam,
            SlowMotion = slow,
            BallTarget = target,
            AutoReset = autoReset,
            LeftPost = leftPost,
            RightPost = rightPost,
            Net = net,
            CameraOrientation = gyro,
        };
    }

    private static SceneObject Post(Scene scene, SceneObject goal, string name, float x, float height, string tag, Material material)
    {
        var post = scene.CreateObject(name, goal.Transform);
        post.Tag = tag;
        post.Transform.Position = new Vector3(x, height / 2f, 0f);
        post.AddComponent(new CylinderCollider { Radius = PostRadius, Height = height, Bounciness = 0.5f });
        post.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder(2f * PostRadius, height), SharedMaterial = material });
        return post;
    }

    private static SceneObject Solid(Scene scene, string name, string tag, Vector3 center, Vector3 size, Material material)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = center;
        o.AddComponent(new BoxCollider { Size = size });
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box(size), SharedMaterial = material });
        return o;
    }

    private static void Volume(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Tag = "illeagalEntryPoint";
        o.Transform.Position = center;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }

    private static Transform Point(Scene scene, SceneObject parent, string name, Vector3 at)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Transform.Position = at;
        return o.Transform;
    }

    // Judging volumes are never drawn: only their bounds count.
    private static MeshRenderer AreaBox(Scene scene, string name, float x0, float x1, float y0, float y1)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, WindowDepth / 2f);
        var r = o.AddComponent(new MeshRenderer { Mesh = Mesh.Box(new Vector3(x1 - x0, y1 - y0, WindowDepth + 1f)), CastShadows = false });
        r.Enabled = false;
        return r;
    }

    private static MeshRenderer Effect(Scene scene, string name, float x0, float x1, float y0, float y1, Material material)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, -(PostRadius + 0.05f));
        var r = o.AddComponent(new MeshRenderer { Mesh = Mesh.Quad(x1 - x0, y1 - y0), SharedMaterial = material, CastShadows = false });
        r.Enabled = false;
        return r;
    }

    // Night over the stadium, behind the stands.
    private static readonly Color NightSky = new(0.03f, 0.05f, 0.12f);
}
