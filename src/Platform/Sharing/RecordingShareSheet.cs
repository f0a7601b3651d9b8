namespace RuvevEzarKicking.Platform.Sharing;

/// <summary>Keeps every request; the share sheet of headless runs and tests.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<ShareRequest> _requests = new();
    private readonly object _gate = new();

    public IReadOnlyList<ShareRequest> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate) _requests.Add(request);
    }
}
