namespace RuvevEzarKicking.Desktop.CommandLine;

/// <summary>Everything the command line can ask of the desktop program.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 3;
    public const int DefaultFps = 60;

    public bool Headless { get; set; }
    public bool Autoplay { get; set; }
    public bool Realtime { get; set; }

    /// <summary>Headless frames per second of game time.</summary>
    public int Fps { get; set; } = DefaultFps;

    /// <summary>The game time of one headless frame.</summary>
    public float FrameStep => 1f / Fps;
    public bool NoEmbeddedServices { get; set; }

    /// <summary>The embedded services' loopback port; another free one when it is taken.</summary>
    public int ServicesPort { get; set; } = App.EmbeddedServices.DefaultPort;
    public int? Matches { get; set; }
    public string? DataDir { get; set; }
    public string? ConfigUrl { get; set; }
    public int? Seed { get; set; }
    public string? LogFile { get; set; }

    /// <summary>Every log line on standard error too, not only warnings, errors and where things are.</summary>
    public bool Verbose { get; set; }

    /// <summary>A match recording to play back instead of playing.</summary>
    public string? ReplayFile { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public string? ScreenshotFile { get; set; }
    public int? Frames { get; set; }

    /// <summary>Report to the host bridge as the host application's platform: analytics land in analytics.jsonl.</summary>
    public bool Host { get; set; }

    /// <summary>Extras outside the default flow (bonus question, profile update).</summary>
    public ExtrasOptions Extras { get; } = new();

    /// <summary>Where to write frame-time and allocation figures when the program ends.</summary>
    public string? FrameStatsFile { get; set; }

    /// <summary>Preference store seeds, in the order given; a later key wins.</summary>
    public List<KeyValuePair<string, string>> Prefs { get; } = [];

    /// <summary>Build settings given on the command line, in the order given; a later name wins.</summary>
    public List<KeyValuePair<string, string>> Settings { get; } = [];

    /// <summary>Frames to draw before leaving, or null to run until closed.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotFile is null ? null : DefaultScreenshotFrames);
}
