using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>
/// Something drawn for its object while the component is enabled and the object active.
/// <see cref="Material"/> gives the renderer its own copy on first use (and from then on
/// <see cref="SharedMaterial"/> is that copy too); <see cref="SharedMaterial"/> before that is the
/// material shared with other renderers.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _instanced;

    public Material SharedMaterial
    {
        get => _shared ??= new Material();
        set
        {
            _shared = value ?? throw new ArgumentNullException(nameof(value));
            _instanced = false;
        }
    }

    public Material Material
    {
        get
        {
            if (!_instanced)
            {
                _shared = SharedMaterial.Clone(SharedMaterial.Name + " (Instance)");
                _instanced = true;
            }
            return _shared!;
        }
        set
        {
            _shared = value ?? throw new ArgumentNullException(nameof(value));
            _instanced = true;
        }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the backend should draw it now.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Renderer)base.CloneForInstantiate();
        if (_instanced) copy._shared = _shared!.Clone(_shared.Name);
        return copy;
    }
}
