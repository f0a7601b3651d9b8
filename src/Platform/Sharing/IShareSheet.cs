namespace RuvevEzarKicking.Platform.Sharing;

/// <summary>The platform's share sheet: offers one PNG picture to the apps that take it.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
