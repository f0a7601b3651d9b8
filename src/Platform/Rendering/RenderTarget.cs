using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Platform.Rendering;

/// <summary>An off-screen picture a camera draws into; the backend reads it back into a texture.</summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, string name = "RenderTarget")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render target needs a positive size, got {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>
    /// Widgets to draw over the camera's picture whenever the target is drawn (a score card over the
    /// stadium): the provider appends them laid out for the screen, and the backend stretches the
    /// screen onto the target; or, with <see cref="OverlayInTargetPixels"/>, laid out for the target.
    /// </summary>
    public Action<List<WidgetDrawItem>>? Overlay { get; set; }

    /// <summary>The overlay comes laid out in the target's own pixels (a canvas with the target's <see cref="Canvas.PixelSize"/>) and is drawn unstretched.</summary>
    public bool OverlayInTargetPixels { get; set; }

    /// <summary>
    /// What was last drawn into the target, read by the game's drawing backend
    /// (<see cref="GameContext.RenderTargetReader"/>); without one nothing is drawn and every pixel is clear.
    /// </summary>
    public Texture ReadPixels(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.RenderTargetReader?.Invoke(this) ?? new Texture(Width, Height, Name);
    }
}
