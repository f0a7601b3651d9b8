namespace RuvevEzarKicking.Platform.Widgets;

/// <summary>Simple draws the whole picture; Filled draws only the fill amount of it.</summary>
public enum ImageType
{
    Simple,
    Filled,
}
