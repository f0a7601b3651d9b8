using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// Dims a control, caption and all, through the canvas group on its own object while the control
/// itself is switched off. A screen that fades out makes its controls non-interactable too, but
/// that is no reason to dim them: they fade with the screen, at the screen's alpha.
/// </summary>
public sealed class UiControlLook : Component
{
    public const float DimmedAlpha = 0.45f;

    public Selectable? control;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (control is null || GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = control.Interactable ? 1f : DimmedAlpha;
    }
}
