using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Rendering;

namespace RuvevEzarKicking.Platform.Sharing;

/// <summary>
/// Where one game hands a picture to share. The host sets <see cref="Current"/>; until then requests
/// are recorded. The outcome of the share itself never comes back to the game.
/// </summary>
public sealed class ShareSheet
{
    private readonly GameLog _log;
    private IShareSheet _current = new RecordingShareSheet();

    public ShareSheet(GameLog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public IShareSheet Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to a fresh recording sheet.</summary>
    public RecordingShareSheet Reset()
    {
        var sheet = new RecordingShareSheet();
        _current = sheet;
        return sheet;
    }

    /// <summary>Encodes the picture as PNG and shares it. False when the sheet failed; the failure is logged.</summary>
    public bool Share(Texture picture, string subject, string message, string? target)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var png = PictureCodec.EncodePng(picture);
        return Hand(new ShareRequest(png, picture.Width, picture.Height, subject ?? "", message ?? "", target));
    }

    /// <summary>Shares PNG bytes as they are; anything that is not a readable PNG is refused.</summary>
    public bool Share(byte[] png, string subject, string message, string? target)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (PictureCodec.Detect(png) != PictureFormat.Png) throw new ArgumentException("Only PNG pictures can be shared.", nameof(png));
        if (!PictureCodec.TryDecode(png, out var decoded, out var error)) throw new ArgumentException(error, nameof(png));
        return Hand(new ShareRequest(png, decoded!.Width, decoded.Height, subject ?? "", message ?? "", target));
    }

    private bool Hand(ShareRequest request)
    {
        try
        {
            _current.Share(request);
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"Share sheet failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
