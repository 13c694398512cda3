/*
 * Checks the release tool's building blocks on small inputs, each case working in a temporary
 * folder of its own because xUnit makes a new instance per case and disposes it afterwards. The
 * icon tests pass drawn pictures through IconFiles and read the resulting bytes back. The notices
 * test lays out a tiny NuGet cache and deps.json on disk and runs Notices.Compose over them. The
 * version test hands in the tags as text, so it needs no tagged commit.
 */
using System.Buffers.Binary;
using Kerbrunner.Content.Art;
using Kerbrunner.Package;
using Kerbrunner.Raylib.Tests;

namespace Kerbrunner.Release.Tests;

/// <summary>The release tool's own pieces, without packing anything: the icon files, the notices' sources, the version.</summary>
public sealed class ReleaseToolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-tool-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void An_icon_written_as_png_reads_back_pixel_for_pixel(int size)
    {
        var picture = AppIcon.Draw(size);
        var file = Path.Combine(_dir, "icon.png");
        File.WriteAllBytes(file, IconFiles.Png(picture));

        var png = Png.Read(file);

        Assert.Equal((size, size), (png.Width, png.Height));
        Assert.Equal(picture.Pixels, png.Rgba);
    }

    [Fact]
    public void The_ico_lists_each_size_once_and_points_each_entry_at_a_png_of_that_size()
    {
        var sizes = IconFiles.WindowsSizes;
        // The pictures go in largest first, so the checks below pass only if Ico sorts them by
        // width itself. Entry i is compared with sizes[i], which relies on WindowsSizes being in
        // ascending order.
        var ico = IconFiles.Ico(sizes.Reverse().Select(AppIcon.Draw).ToList());

        Assert.Equal([0, 0, 1, 0], ico[..4]);
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < sizes.Length; i++)
        {
            // The directory starts after the 6-byte header and has 16 bytes per entry, so entry 1
            // begins at byte 22. Within an entry the PNG's length is at 8 and its offset from the
            // start of the file at 12.
            var entry = ico.AsSpan(6 + (i * 16));
            Assert.Equal(sizes[i] % 256, entry[0]); // 0 stands for 256
            var (length, offset) = (BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), BinaryPrimitives.ReadInt32LittleEndian(entry[12..]));
            var png = ico.AsSpan(offset, length);
            Assert.Equal((byte)'P', png[1]);
            // The width sits at byte 16: 8 bytes of signature, 4 of chunk length and 4 of chunk
            // type come before it. PNG numbers are big-endian, unlike the .ico's own.
            Assert.Equal(sizes[i], BinaryPrimitives.ReadInt32BigEndian(png[16..])); // IHDR's width
        }
    }

    public static TheoryData<string, string?, string> Packages => new()
    {
        // licence element of the nuspec, a licence file in the package, what the notices or the error say
        { "<license type=\"expression\">WTFPL</license>", null, "Acme.Widgets 1.0.0 is under 'WTFPL', and the tool has no text of it" },
        { "<license type=\"file\">LICENSE.md</license>", "The Acme licence: be nice.", "The Acme licence: be nice." },
        { "<license type=\"expression\">MIT</license>", null, "Copyright 2031 Acme\n\nPermission is hereby granted" },
        { string.Empty, null, "Acme.Widgets 1.0.0 names no licence in its nuspec" },
    };

    [Theory]
    [MemberData(nameof(Packages))]
    public void A_package_of_the_game_gets_its_own_licence_in_the_notices_and_one_without_a_known_text_stops_the_release(string licence, string? licenceFile, string expected)
    {
        var nuget = Path.Combine(_dir, "nuget");
        // The folder and nuspec names are in lower case because Notices lowers the id before it
        // looks in the cache.
        var package = Path.Combine(nuget, "acme.widgets", "1.0.0");
        Directory.CreateDirectory(package);
        File.WriteAllText(Path.Combine(package, "acme.widgets.nuspec"), $"""
            <?xml version="1.0"?>
            <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd">
              <metadata><id>Acme.Widgets</id><version>1.0.0</version><authors>Acme</authors><copyright>Copyright 2031 Acme</copyright>{licence}<description>Widgets.</description></metadata>
            </package>
            """);
        if (licenceFile is not null)
        {
            File.WriteAllText(Path.Combine(package, "LICENSE.md"), licenceFile);
        }

        var deps = Path.Combine(_dir, "kerbrunner.deps.json");
        // The project entry has no folder in this cache, so the case also shows that Compose
        // passes over libraries of type project.
        File.WriteAllText(deps, """{ "libraries": { "kerbrunner/1.0.0": { "type": "project" }, "Acme.Widgets/1.0.0": { "type": "package" } } }""");

        string result;
        try
        {
            // A returned text and a refusal both end up in result, so one assertion serves the
            // rows of either kind. The list line is checked only when Compose returns; its
            // "Widgets" has lost the full stop of the nuspec's description.
            result = Notices.Compose(deps, nuget, "notices");
            Assert.Contains("- Acme.Widgets 1.0.0: Widgets", result);
        }
        catch (PackageException e)
        {
            result = e.Message;
        }

        Assert.Contains(expected, result);
    }

    [Theory]
    [InlineData("0.1.0", "", null)]
    [InlineData("0.1.0", "v0.1.0", null)]
    [InlineData("0.1.0", "nightly vnext", null)]
    [InlineData("0.1.0", "v0.2.0", "the commit is tagged v0.2.0 but Directory.Build.props says version 0.1.0")]
    public void A_release_tag_on_the_commit_must_name_the_projects_version(string version, string tags, string? error)
    {
        // An empty tag string splits into no tags at all, and "vnext" shows that a leading v alone
        // does not make a release tag.
        var thrown = Record.Exception(() => ReleaseVersion.Check(version, tags.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

        // Only the message up to its first colon is compared; when nothing is thrown both sides
        // are null.
        Assert.Equal(error, thrown?.Message.Split(':')[0]);
    }
}
