namespace RuvevEzarKicking.Platform.Application;

/// <summary>The platform the game reports; host-only paths run only on the host application's platform.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
}
