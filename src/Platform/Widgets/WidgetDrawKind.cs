/*
 * Tags each WidgetDrawItem as text or one of two picture kinds.
 */
namespace RuvevEzarKicking.Platform.Widgets;

public enum WidgetDrawKind
{
    Text,
    Image,
    RawImage,
}
