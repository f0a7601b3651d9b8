namespace RuvevEzarKicking.Platform.Web;

/// <summary>What the response body is taken as.</summary>
public enum WebRequestKind
{
    Text,
    Picture,
}
