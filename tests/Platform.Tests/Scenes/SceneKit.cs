/*
 * Supplies the shared tools of the scene tests: a journal of calls, a probe component that fills
 * it, and a helper that ticks a scene many times. Giving several probes the same journal puts
 * their calls into one ordered list.
 */
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Tests.Scenes;

/// <summary>Records lifecycle calls of every component that shares it, in call order.</summary>
internal sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
}

/// <summary>Writes each lifecycle call as "id.Hook" to its journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Starts as a private journal; an object initializer replaces it when probes are to be
    /// compared with each other.
    /// </summary>
    public Journal Journal = new();
    public string Id = "";
    public Action<Probe>? OnUpdate;

    protected internal override void Awake() => Journal.Add($"{Id}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Id}.Start");
    /// <summary>
    /// Writes its own line before the callback, so anything the callback records comes after
    /// "id.Update".
    /// </summary>
    protected internal override void Update() { Journal.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

internal static class SceneDriving
{
    public const float Dt = 1f / 60f;

    public static void Run(this Scene scene, int frames, float dt = Dt)
    {
        for (var i = 0; i < frames; i++) scene.Tick(dt);
    }
}
