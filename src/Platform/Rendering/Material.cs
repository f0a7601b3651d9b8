using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>
/// How a surface looks: a main texture, a main colour ("_Color") and further named colours such as
/// "_TintColor". A backend draws texture × every colour property it knows; alpha below 1 blends.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Color.White;
    }

    public string Name { get; set; }
    public Texture? MainTexture { get; set; }

    /// <summary>Drawn without light (effects, overlays, the shadow blob).</summary>
    public bool Unlit { get; set; }

    /// <summary>Bumped on every change so a backend can notice it cheaply.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _colors[ColorProperty];
        set => SetColor(ColorProperty, value);
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>The named colour, or clear black when the material has no such property.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Version++;
    }

    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name) { MainTexture = MainTexture, Unlit = Unlit };
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        return copy;
    }

    public override string ToString() => Name;
}
