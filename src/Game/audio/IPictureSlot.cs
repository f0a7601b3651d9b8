namespace RuvevEzarKicking;

/// <summary>
/// Something on screen that shows one picture at a time; the mute toggle swaps its icon through it.
/// </summary>
public interface IPictureSlot
{
    object? Picture { get; set; }
}
