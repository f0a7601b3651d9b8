namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>A widget drawn only up to a fraction of its area.</summary>
public interface IFillAmount
{
    float FillAmount { get; set; }
}
