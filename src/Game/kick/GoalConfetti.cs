using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Rendering;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>
/// A burst of paper in the club's colours through the goal window at every goal: the pieces start
/// across the window around the ball's crossing point, fly on beyond the line, tumble and fall, and
/// shrink away. The pieces are made once and reused; the colours follow the configuration's.
/// </summary>
public sealed class GoalConfetti : Component
{
    public const float Lifetime = 1.6f;

    /// <summary>The pieces' renderers, switched off between goals; each keeps its own object.</summary>
    public List<MeshRenderer> pieces = new();

    /// <summary>One material per colour; the pieces take them in turn.</summary>
    public List<Material> colours = new();

    public Transform? ball;
    public float halfWidth = 3.2f;
    public float gravity = 9f;

    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];
    private float _age = float.PositiveInfinity;

    // its own draws: the game's random sequence (placements, wind) must not depend on the show
    private readonly Random _random = new(1897);
    private readonly Action<bool, Area> _onFinish;

    public GoalConfetti() => _onFinish = OnFinishShoot;

    public bool IsBursting => _age < Lifetime;

    protected override void Start()
    {
        GoalDetermine.EventFinishShoot.Add(_onFinish);
        Config.Instance?.ConfigReady.Add(PaintFromConfig);
        if (Config.Instance?.ConfigModel is not null) PaintFromConfig();
        foreach (var p in pieces) p.Enabled = false;
    }

    protected override void OnDestroy() => GoalDetermine.EventFinishShoot.Remove(_onFinish);

    private void PaintFromConfig()
    {
        var r = Config.Instance?.ConfigModel?.ruvevEzar;
        if (r is null) return;
        string[] texts = [r.primaryColor, r.secondaryColor, r.flagColor];
        for (var i = 0; i < colours.Count && i < texts.Length; i++)
            if (HtmlColor.TryParse(texts[i], out var c) && c.a > 0f) colours[i].Color = c.WithAlpha(1f);
    }

    public void OnFinishShoot(bool isGoal, Area area)
    {
        if (!isGoal || pieces.Count == 0) return;
        var at = ball?.Position ?? Vector3.Zero;
        if (_velocity.Length != pieces.Count)
        {
            _velocity = new Vector3[pieces.Count];
            _spin = new Vector3[pieces.Count];
        }
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // half round the ball, half over the whole window up to the posts' height
            var x = i % 2 == 0 ? Mathf.Clamp(at.x + Range(-1.5f, 1.5f), -halfWidth, halfWidth) : Range(-halfWidth, halfWidth);
            var y = i % 2 == 0 ? MathF.Max(0.6f, at.y + Range(-0.6f, 1.2f)) : Range(0.8f, 5f);
            p.Transform.Position = new Vector3(x, y, MathF.Max(at.z, 0f) + Range(-0.3f, 0.3f));
            p.Transform.LocalScale = Vector3.One;
            p.Transform.EulerAngles = new Vector3(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
            if (colours.Count > 0) p.SharedMaterial = colours[i % colours.Count];
            _velocity[i] = new Vector3(Range(-3.5f, 3.5f), Range(4f, 9f), Range(1f, 6f));
            _spin[i] = new Vector3(Range(-400f, 400f), Range(-400f, 400f), Range(-400f, 400f));
            p.Enabled = true;
        }
        _age = 0f;
    }

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    protected override void Update()
    {
        if (_age >= Lifetime) return;
        var dt = Clock.DeltaTime;
        _age += dt;
        var done = _age >= Lifetime;
        // the last third of the flight shrinks each piece to nothing
        var size = Mathf.Clamp01((Lifetime - _age) / (Lifetime / 3f));
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (done)
            {
                p.Enabled = false;
                continue;
            }
            var v = _velocity[i];
            v.y -= gravity * dt;
            // paper: the air holds it back and lets it flutter down
            v *= MathF.Max(0f, 1f - 1.6f * dt);
            _velocity[i] = v;
            p.Transform.Position += v * dt;
            p.Transform.Rotate(_spin[i] * dt);
            p.Transform.LocalScale = new Vector3(size, size, size);
        }
    }
}
