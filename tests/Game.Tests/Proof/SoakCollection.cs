namespace RuvevEzarKicking.Tests.Proof;

/// <summary>The soak weighs the whole process's heap, so it runs alone, after every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
