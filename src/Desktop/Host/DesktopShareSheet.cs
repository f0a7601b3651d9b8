using System.Globalization;
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Sharing;

namespace RuvevEzarKicking.Desktop.Host;

/// <summary>
/// The desktop's share sheet: saves the card as a PNG under the user's pictures folder (or the
/// data folder when there is none), says where, and opens it with the system's viewer.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string FolderName = "RuvevEzar Kicking";

    private readonly string _dataFolder;
    private readonly string? _picturesFolder;
    private readonly Func<string, bool> _open;
    private readonly Func<DateTimeOffset> _now;

    public DesktopShareSheet(string dataFolder, string? picturesFolder = null, Func<string, bool>? open = null, Func<DateTimeOffset>? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _dataFolder = Path.GetFullPath(dataFolder);
        _picturesFolder = picturesFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        _open = open ?? App.SystemOpener.OpenPicture;
        _now = now ?? (() => DateTimeOffset.Now);
    }

    /// <summary>Where the last picture went; null before the first share.</summary>
    public string? LastSavedPath { get; private set; }

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (PictureCodec.Detect(request.Png) != PictureFormat.Png) throw new ArgumentException("Only PNG pictures can be shared.", nameof(request));
        var folder = Path.Combine(ChooseRoot(), FolderName);
        Directory.CreateDirectory(folder);
        var path = WriteNew(folder, request.Png);
        LastSavedPath = path;
        Log.Info("Score card saved to " + path);
        _open(path);
    }

    private string ChooseRoot() =>
        !string.IsNullOrWhiteSpace(_picturesFolder) && Path.IsPathFullyQualified(_picturesFolder) && Directory.Exists(_picturesFolder)
            ? _picturesFolder
            : _dataFolder;

    // every share makes its own file; an existing one is never overwritten
    private string WriteNew(string folder, byte[] png)
    {
        var stem = "score-card-" + _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem}-{n}.png");
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(png);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
            }
        }
    }
}
