namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// Storage for a class-wide value that belongs to each scene rather than to the process: a shared
/// instance (<c>Shoot.share</c>) or a class-wide event (<c>Shoot.EventShoot</c>). Declare one as a
/// static field and expose it through a static property; reads and writes go to the scene current
/// in this flow (<see cref="CurrentScene"/>). Each slot has a fixed index into an array on the
/// scene, so an access costs an array read. A slot with an initial value gets a fresh one in every
/// scene on first use; a component a slot holds is dropped from it when the component is destroyed.
/// </summary>
public sealed class SceneSlot<T> where T : class
{
    private readonly string _name;
    private readonly Func<T>? _initial;

    /// <param name="name">The class-wide name, for error messages ("Shoot.EventShoot").</param>
    /// <param name="initial">Makes each scene's first value; without it a slot starts empty.</param>
    public SceneSlot(string name, Func<T>? initial = null)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        _initial = initial;
        Index = SceneSlots.Allocate();
    }

    internal int Index { get; }

    /// <summary>
    /// The current scene's value. With no scene current an empty slot reads null; a slot with an
    /// initial value cannot answer and throws, as does any write.
    /// </summary>
    public T? Value
    {
        get
        {
            var scene = CurrentScene.Value;
            if (scene is not null) return Get(scene);
            return _initial is null ? null : throw NoScene();
        }
        set => Set(CurrentScene.Value ?? throw NoScene(), value);
    }

    /// <summary>The current scene's value of a slot that always holds one.</summary>
    public T Required => Value ?? throw new InvalidOperationException($"{_name} holds nothing in this scene.");

    public T? Get(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var value = scene.Slots.Read(Index);
        if (value is not null || _initial is null) return (T?)value;
        var made = _initial();
        scene.Slots.Write(Index, made);
        return made;
    }

    public void Set(Scene scene, T? value)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Slots.Write(Index, value);
    }

    private InvalidOperationException NoScene() =>
        new($"{_name} belongs to a scene, and no scene is current in this flow.");
}
