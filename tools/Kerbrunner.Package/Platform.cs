namespace Kerbrunner.Package;

/// <summary>A platform the game is released for, named by its .NET runtime identifier.</summary>
/// <remarks>
/// <paramref name="Native"/>: the game compiled ahead of time into one native executable
/// (Native AOT), which starts sooner than the runtime with its JIT; it can only be made on the
/// platform itself, with its C toolchain (clang and zlib's headers on Linux), so only Linux's is.
/// </remarks>
internal sealed record Platform(string Rid, string Name, string Executable, bool Zip, bool Native = false)
{
    public static readonly IReadOnlyList<Platform> All =
    [
        new("linux-x64", "Linux (x86-64)", "kerbrunner", Zip: false, Native: true),
        new("win-x64", "Windows (x64)", "kerbrunner.exe", Zip: true),
        new("osx-x64", "macOS on an Intel processor", "kerbrunner", Zip: false),
        new("osx-arm64", "macOS on an Apple chip", "kerbrunner", Zip: false),
    ];

    public bool IsLinux => Rid.StartsWith("linux-", StringComparison.Ordinal);

    public bool IsWindows => Rid.StartsWith("win-", StringComparison.Ordinal);

    public bool IsMac => Rid.StartsWith("osx-", StringComparison.Ordinal);

    /// <summary>The archive's name, and the name of the one folder inside it.</summary>
    public string FolderName(string version) => $"kerbrunner-{version}-{Rid}";

    public string ArchiveName(string version) => FolderName(version) + (Zip ? ".zip" : ".tar.gz");

    /// <summary>Where the game keeps the player's progress there, as the player's README says it.</summary>
    public string DataFolder => IsWindows ? @"%APPDATA%\Kerbrunner" : IsMac ? "~/Library/Application Support/Kerbrunner" : "~/.local/share/kerbrunner (or $XDG_DATA_HOME/kerbrunner)";

    public static Platform Named(string rid)
        => All.FirstOrDefault(p => p.Rid == rid)
            ?? throw new PackageException($"no release is made for '{rid}': choose among {string.Join(", ", All.Select(p => p.Rid))}");
}

/// <summary>A release that cannot be made, with the reason for the person running the tool.</summary>
internal sealed class PackageException(string message) : Exception(message);
