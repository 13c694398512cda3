/*
 * Builds the text of the third-party notices from a published deps.json and the NuGet cache.
 * Compose walks the libraries listed there and turns each package or runtime pack into a
 * Component, through FromNuspec or Runtime, adding the native libraries that Inside records for a
 * package. Write then prints the list of components, followed by their licence texts. A package or
 * runtime pack whose files or licence can't be found raises PackageException, so no partial text
 * is returned.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Kerbrunner.Package;

/// <summary>
/// THIRD-PARTY-NOTICES.txt: every package the published game carries (read from its
/// deps.json, so that no dependency can be left out), with its authors, copyright and licence
/// as its own nuspec in the NuGet cache gives them, the libraries built into those packages
/// (raylib, SQLite), and the .NET runtime's own licence and notices. A licence the tool has no
/// text for stops the release.
/// </summary>
internal static class Notices
{
    /// <summary>Libraries built into a package's native code, which the package's own licence does not cover.</summary>
    private static readonly Dictionary<string, Component[]> Inside = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] =
        [
            new("raylib", "5.5", "the window, drawing, input and sound (the native library libraylib, built by Raylib-cs from raylib's 5.5 release)",
                "Ramon Santamaria (@raysan5)", "zlib", "https://www.raylib.com/", Texts.Read("licences/raylib.txt")),
            new("GLFW", "3.4", "the window and input layer inside raylib", "Marcus Geelnard, Camilla Löwy", "zlib", "https://www.glfw.org/", Texts.Read("licences/glfw.txt")
                + "\nraylib also compiles in small single-file libraries (among them miniaudio, the stb and dr_ libraries and cgltf), each in the public domain or under the MIT licence, as the top of each one's source in raylib's src/external folder says.\n"),
        ],
        ["SQLitePCLRaw.lib.e_sqlite3"] =
        [
            new("SQLite", string.Empty, "the database engine that keeps the saved progress (the native library e_sqlite3 that SQLitePCLRaw builds)", "D. Richard Hipp and the SQLite developers", "public domain", "https://sqlite.org/", Texts.Read("licences/sqlite.txt")),
        ],
    };

    /// <summary>
    /// Takes the path of the deps.json, the root of the NuGet cache and the heading; returns the
    /// text and leaves saving it to the caller. Components keep the order of the deps.json.
    /// </summary>
    public static string Compose(string depsJson, string nugetRoot, string title)
    {
        var components = new List<Component>();
        using var deps = JsonDocument.Parse(File.ReadAllText(depsJson));
        foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = library.Value.GetProperty("type").GetString();
            // Library keys have the form id/version, so "Acme.Widgets/1.0.0" gives "Acme.Widgets"
            // and "1.0.0".
            var (id, version) = (library.Name.Split('/')[0], library.Name.Split('/')[1]);
            if (type == "package")
            {
                // Built-in libraries are listed just before the package that carries them. Ids
                // match whatever their case, and a package without an entry in Inside adds nothing
                // here.
                components.AddRange(Inside.GetValueOrDefault(id, []));
                components.Add(FromNuspec(nugetRoot, id, version));
            }
            else if (type == "runtimepack")
            {
                // The deps.json puts "runtimepack." before the pack's real package id, and the
                // cache folder is named without it. Libraries of other types, such as the game's
                // own projects, match neither branch and are left out.
                components.Add(Runtime(nugetRoot, id.Replace("runtimepack.", string.Empty, StringComparison.Ordinal), version));
            }
        }

        return Write(title, components);
    }

    private static Component FromNuspec(string nugetRoot, string id, string version)
    {
        // NuGet keeps its cache folders in lower case, which matters on file systems that tell
        // cases apart.
        var folder = Path.Combine(nugetRoot, id.ToLowerInvariant(), version);
        var nuspec = Path.Combine(folder, id.ToLowerInvariant() + ".nuspec");
        if (!File.Exists(nuspec))
        {
            throw new PackageException($"{id} {version} is not in the NuGet cache ({nuspec}): restore the game first");
        }

        // Elements are matched by local name because nuspecs declare different XML namespaces; a
        // lookup by full name would miss some of them.
        var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var licence = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        var licenceName = licence?.Value.Trim() ?? throw new PackageException($"{id} {version} names no licence in its nuspec");
        string text;
        if (Texts.Exists($"licences/{id}.txt"))
        {
            // The package names its licence but carries no text of it: the project's own file, as its repository has it.
            text = Texts.Read($"licences/{id}.txt");
        }
        else if (licence.Attribute("type")?.Value == "file")
        {
            // For this type the element's value is a path inside the package. It has to be used
            // before licenceName is replaced by the wording for the list, where a bare file name
            // would tell the reader nothing.
            text = File.ReadAllText(Path.Combine(folder, licenceName));
            licenceName = "its own (below)";
        }
        else if (Texts.Exists($"licences/{licenceName}.txt"))
        {
            var copyright = Field("copyright") is { Length: > 0 } c ? c : "Copyright (c) " + Field("authors");
            text = copyright + "\n\n" + Texts.Read($"licences/{licenceName}.txt");
        }
        else
        {
            throw new PackageException($"{id} {version} is under '{licenceName}', and the tool has no text of it: add Texts/licences/{licenceName}.txt");
        }

        return new Component(id, version, FirstSentence(Field("description")), Field("authors") ?? "unknown", licenceName, Field("projectUrl"), text);
    }

    private static Component Runtime(string nugetRoot, string pack, string version)
    {
        var folder = Path.Combine(nugetRoot, pack.ToLowerInvariant(), version);
        var licence = Path.Combine(folder, "LICENSE.TXT");
        var notices = Path.Combine(folder, "THIRD-PARTY-NOTICES.TXT");
        // Both files are required, because the text joins the runtime's licence with its own
        // third-party notices.
        if (!File.Exists(licence) || !File.Exists(notices))
        {
            throw new PackageException($"the .NET runtime pack {pack} {version} has no LICENSE.TXT and THIRD-PARTY-NOTICES.TXT in {folder}");
        }

        return new Component(".NET runtime", version, "the runtime and base libraries the game runs on, carried in the release", ".NET Foundation and Contributors", "MIT", "https://dot.net/",
            File.ReadAllText(licence).Trim() + "\n\nThe .NET runtime's own third-party notices:\n\n" + File.ReadAllText(notices).Trim() + "\n");
    }

    /// <summary>
    /// Line ends are appended as '\n' rather than with AppendLine, so the ones added here don't
    /// depend on the system the tool runs on.
    /// </summary>
    private static string Write(string title, List<Component> components)
    {
        var md = new StringBuilder();
        md.Append(title).Append('\n').Append(new string('=', title.Length)).Append("\n\n");
        md.Append("Kerbrunner is made with the software listed here, each part under its own licence; the texts\n");
        md.Append("of those licences follow the list. The game's own licence is in LICENSE.txt.\n\n");
        foreach (var c in components)
        {
            md.Append("- ").Append(c.Title).Append(": ").Append(c.What).Append('\n');
            md.Append("  by ").Append(c.Authors).Append("; licence: ").Append(c.Licence);
            md.Append(c.Url is { Length: > 0 } url ? "; " + url : string.Empty).Append('\n');
        }

        // One copy of each text, headed by every part it covers (four SQLitePCLRaw packages share one).
        foreach (var group in components.GroupBy(c => c.Text.Trim()))
        {
            // Groups come in the order their texts first appear in the list. The key is the
            // trimmed text, so copies that differ only in blank space at their ends still share
            // one section.
            var names = string.Join(", ", group.Select(c => c.Title));
            md.Append("\n\n").Append(new string('-', 78)).Append('\n').Append(names).Append("\n\n");
            md.Append(group.Key).Append('\n');
        }

        return md.ToString();
    }

    /// <summary>
    /// Shortens a description to one phrase for the list: only its first line counts, cut before
    /// the first full stop that a space follows. "Fast widgets. For games." gives "Fast widgets",
    /// while "Widgets." has no such stop and just loses its final one. A missing description gives
    /// an empty string.
    /// </summary>
    private static string FirstSentence(string? description)
    {
        var text = (description ?? string.Empty).Split('\n')[0].Trim();
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        return (end > 0 ? text[..end] : text.TrimEnd('.')).Trim();
    }

    /// <summary>
    /// One entry of the list, with the full licence text that Write groups by.
    /// </summary>
    private sealed record Component(string Name, string Version, string What, string Authors, string Licence, string? Url, string Text)
    {
        /// <summary>
        /// A component with an empty version, as SQLite has in Inside, shows its name alone,
        /// without a trailing space.
        /// </summary>
        public string Title => Version.Length > 0 ? $"{Name} {Version}" : Name;
    }
}
