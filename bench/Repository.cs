namespace RuvevEzarKicking.Bench;

/// <summary>The checkout the benchmark runs in, found from where it was built.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RuvevEzarKicking.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (RuvevEzarKicking.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
