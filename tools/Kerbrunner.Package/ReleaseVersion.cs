using System.Diagnostics;
using System.Xml.Linq;

namespace Kerbrunner.Package;

/// <summary>
/// The release's version has one home: the Version of Directory.Build.props, which every
/// build of the game carries and <c>kerbrunner --version</c> prints. A release tag on the
/// commit (vX.Y.Z) must say the same, so that a tagged release never ships under another number.
/// </summary>
internal static class ReleaseVersion
{
    public static string Read(string repository)
    {
        var props = Path.Combine(repository, "Directory.Build.props");
        var version = XDocument.Load(props).Descendants("Version").FirstOrDefault()?.Value.Trim();
        if (string.IsNullOrEmpty(version))
        {
            throw new PackageException($"{props} has no <Version>");
        }

        Check(version, Tags(repository));
        return version;
    }

    /// <summary>Throws when a release tag on the commit names another version.</summary>
    public static void Check(string version, IEnumerable<string> tagsOnCommit)
    {
        foreach (var tag in tagsOnCommit.Where(t => t.Length > 1 && t[0] == 'v' && char.IsAsciiDigit(t[1])))
        {
            if (tag[1..] != version)
            {
                throw new PackageException($"the commit is tagged {tag} but Directory.Build.props says version {version}: make them agree");
            }
        }
    }

    /// <summary>The release date: the commit's own day, so that the same commit always packs the same.</summary>
    public static string Date(string repository)
        => Git(repository, "log", "-1", "--format=%cs").FirstOrDefault() ?? DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private static IEnumerable<string> Tags(string repository) => Git(repository, "tag", "--points-at", "HEAD");

    /// <summary>Git's output lines, or none where there is no git or no repository (a source tarball).</summary>
    private static string[] Git(string repository, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repository };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var git = Process.Start(start)!;
            git.ErrorDataReceived += static (_, _) => { };
            git.BeginErrorReadLine();
            var lines = git.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            git.WaitForExit();
            return git.ExitCode == 0 ? lines : [];
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return [];
        }
    }
}
