namespace Kerbrunner.Package;

internal static class Repository
{
    /// <summary>The checkout the tool runs in: the first folder up from here that holds Kerbrunner.sln.</summary>
    public static string Root()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Kerbrunner.sln")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new PackageException("run the tool inside the game's checkout (no Kerbrunner.sln found above here)");
    }
}
