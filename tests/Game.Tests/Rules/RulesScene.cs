/*
 * Provides the small scene that the match rule tests run in, and a ball that records wind pushes.
 * The constructor creates the configuration, the manager and, if wanted, the difficulty ladder,
 * then ticks once so that tests start with components that have had a frame. Tests then raise the
 * manager's events and call Run to move simulated time.
 */
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Tests.Rules;

/// <summary>A scene holding a loaded configuration, the game manager and the difficulty ladder.</summary>
internal sealed class RulesScene : IDisposable
{
    public const float Step = 1f / 60f;

    public RulesScene(int timer = 60, int scoreIncrement = 6, GameMode mode = GameMode.TimeAttack, bool withLadder = true,
        Action<GameManager>? configure = null)
    {
        Scene.Context.Log.AddSink(Log_);
        var config = Scene.CreateObject("config").AddComponent<Config>();
        config.ConfigModel = new ConfigModel();
        config.ConfigModel.ruvevEzar.timer = timer;
        config.ConfigModel.ruvevEzar.scoreIncrement = scoreIncrement;
        Manager = Scene.CreateObject("gm").AddComponent<GameManager>();
        Manager.CurrentGameMode = mode;
        // Runs before the first tick, so what it sets, such as a preference store, is in place
        // when the manager gets its first frame.
        configure?.Invoke(Manager);
        if (withLadder) Ladder = Scene.CreateObject("difficulty").AddComponent<DifficultyController>();
        Scene.Tick(Step);
    }

    public Scene Scene { get; } = new();
    public GameManager Manager { get; }
    public DifficultyController? Ladder { get; }
    public CapturingLogSink Log_ { get; } = new();

    public void Run(float seconds)
    {
        // Time passes in whole frames: 0.5 seconds are 30. Rounding keeps a quotient that falls
        // just under a whole number from losing a frame.
        var frames = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < frames; i++) Scene.Tick(Step);
    }

    /// <summary>
    /// The argument is not the number of points; the score grows by the configured scoreIncrement,
    /// so two goals at 6 give 12.
    /// </summary>
    public void Goal() => Manager.UpdateScore.Raise(1);

    public void Miss() => Manager.GoalMissed.Raise();

    public void Dispose()
    {
        Scene.Dispose();
    }
}

/// <summary>A ball that records the wind pushes it gets.</summary>
internal sealed class RecordingBall : Component, IWindTarget
{
    public readonly List<(double Time, Vector3 Force)> Pushes = new();

    public Vector3 BallLocalPosition => Transform.LocalPosition;

    /// <summary>
    /// The push is only noted, never applied, so the ball stays at the height the test gave it.
    /// </summary>
    public void AddWindForce(Vector3 force) => Pushes.Add((Clock.TimeAsDouble, force));
}
