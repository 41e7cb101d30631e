namespace Ostravel;

/// <summary>
/// Which content folder a run reads when none is given: a program built from a checkout reads the
/// checkout's content/ (what its maker edits, never a stale copy in the build output); any other reads the
/// copy beside the program.
/// </summary>
public static class ContentFolder
{
    public static string Default()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostravel.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content", "scenes")))
                return Path.Combine(dir.FullName, "content");
        }
        return beside;
    }

    /// <summary>The checkout the program was built from, or null for a program on its own.</summary>
    public static string? Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostravel.sln")))
                return dir.FullName;
        }
        return null;
    }
}
