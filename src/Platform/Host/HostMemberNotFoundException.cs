namespace RuvevEzarKicking.Platform.Host;

/// <summary>The host class has no member of that name and kind.</summary>
public sealed class HostMemberNotFoundException(string className, string memberKind, string memberName)
    : Exception($"Host class '{className}' has no {memberKind} '{memberName}'.")
{
    public string ClassName { get; } = className;
    public string MemberKind { get; } = memberKind;
    public string MemberName { get; } = memberName;
}
