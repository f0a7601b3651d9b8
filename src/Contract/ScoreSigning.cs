namespace RuvevEzarKicking.Contract;

/// <summary>The key that signs score posts when neither side is given another.</summary>
public static class ScoreSigning
{
    /// <summary>The demo key: 40 printable ASCII characters, as both sides require.</summary>
    public const string DemoKey = "RuvevEzarDemoSigningKey-0123456789abcdef";
}
