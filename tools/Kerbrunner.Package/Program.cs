using Kerbrunner.Package;

// The release tool: makes the archives a player downloads, one per platform, into dist/.
//
//   tools/package [--out DIR] [--rid RID]...
//
// Each is the game published self-contained for its platform (no .NET needed), with
// settings.json, levels.json, a README for players, the licence and the third-party notices;
// the Linux one also holds the icon at the theme's sizes, a desktop entry and AppStream
// metadata. Exit codes: 0 every archive made, 1 some could not be made (each says why), 2 bad arguments.
var platforms = new List<Platform>();
string? output = null;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        var value = i + 1 < args.Length ? args[i + 1] : throw new PackageException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--out":
                output = Path.GetFullPath(value);
                break;
            case "--rid":
                platforms.Add(Platform.Named(value));
                break;
            default:
                throw new PackageException($"unknown option '{args[i]}'");
        }

        i++;
    }
}
catch (PackageException e)
{
    Console.Error.WriteLine("package: " + e.Message);
    Console.Error.WriteLine("usage: tools/package [--out DIR] [--rid linux-x64|win-x64|osx-x64|osx-arm64]...");
    return 2;
}

var repository = Repository.Root();
var packager = new Packager(repository, output ?? Path.Combine(repository, "dist"), Path.Combine(repository, "artifacts", "package"), Console.Out);
try
{
    var gaps = packager.Run(platforms.Count > 0 ? platforms : Platform.All);
    foreach (var gap in gaps)
    {
        Console.Error.WriteLine("package: not made: " + gap);
    }

    return gaps.Count == 0 ? 0 : 1;
}
catch (PackageException e)
{
    Console.Error.WriteLine("package: " + e.Message);
    return 1;
}
