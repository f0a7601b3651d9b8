namespace RuvevEzarKicking.Platform.Scenes;

/// <summary>
/// One scene's values of every <see cref="SceneSlot{T}"/>, by the slot's index. It lives and dies
/// with the scene, so a later scene in the same process starts from nothing.
/// </summary>
internal sealed class SceneSlots
{
    private static int _allocated;
    private object?[] _values = new object?[Math.Max(16, Volatile.Read(ref _allocated))];

    /// <summary>A new index for a slot; slots are static fields, so this runs once per slot per process.</summary>
    public static int Allocate() => Interlocked.Increment(ref _allocated) - 1;

    public object? Read(int index)
    {
        var values = _values;
        return index < values.Length ? values[index] : null;
    }

    public void Write(int index, object? value)
    {
        if (index >= _values.Length)
        {
            if (value is null) return;
            Array.Resize(ref _values, Math.Max(index + 1, Math.Max(_values.Length * 2, Volatile.Read(ref _allocated))));
        }
        _values[index] = value;
    }

    /// <summary>Empties every slot that holds <paramref name="value"/>.</summary>
    public void Drop(object value)
    {
        var values = _values;
        for (var i = 0; i < values.Length; i++)
            if (ReferenceEquals(values[i], value)) values[i] = null;
    }

    public void Clear() => Array.Clear(_values);
}
