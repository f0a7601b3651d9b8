namespace RuvevEzarKicking.Platform.Animation;

/// <summary>
/// A named animation: a length in seconds and pose keys in time order, sampled with straight
/// interpolation between neighbours. Immutable, so many players can share one clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly PoseKey[] _keys;

    public AnimationClip(string name, float length, IEnumerable<PoseKey> keys)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(keys);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"animation \"{name}\" needs a positive length");
        _keys = keys.ToArray();
        if (_keys.Length == 0) throw new ArgumentException($"animation \"{name}\" has no keys", nameof(keys));
        for (var i = 0; i < _keys.Length; i++)
        {
            var t = _keys[i].Time;
            if (t < 0f || t > length || float.IsNaN(t))
                throw new ArgumentException($"animation \"{name}\": key {i} at {t} s lies outside 0..{length} s", nameof(keys));
            if (i > 0 && t < _keys[i - 1].Time)
                throw new ArgumentException($"animation \"{name}\": key {i} at {t} s comes before the key before it", nameof(keys));
        }
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<PoseKey> Keys => _keys;

    /// <summary>The pose at <paramref name="time"/> seconds; before the first key and after the last the nearest key holds.</summary>
    public Pose Sample(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Pose;
        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Pose : Pose.Lerp(a.Pose, b.Pose, (time - a.Time) / span);
        }
        return _keys[^1].Pose;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
