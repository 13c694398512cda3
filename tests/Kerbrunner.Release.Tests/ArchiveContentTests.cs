/*
 * Checks the built archives that the shared ReleaseArchives fixture supplies, for their contents
 * and for the platform their binaries target. One theory runs for each platform in Platform.All:
 * it reads the archive's entry list for names and Unix modes, then the unpacked folder for file
 * contents, and last the checksum file. Another parses the executable and native libraries with
 * NativeBinary and rejects files that belong to other platforms. The Windows executable gets a
 * check of its own for its subsystem and icon.
 */
using System.Security.Cryptography;
using Kerbrunner.Package;

namespace Kerbrunner.Release.Tests;

/// <summary>What each platform's download holds, and that its native code is built for that platform.</summary>
[Collection(ReleaseCollection.Name)]
public class ArchiveContentTests(ReleaseArchives releases)
{
    /// <summary>
    /// Drawn from Platform.All, so a platform added there is tested here without an edit, while
    /// NativeCode below needs a row written by hand.
    /// </summary>
    public static TheoryData<string> Rids => new(Platform.All.Select(p => p.Rid));

    [Theory]
    [MemberData(nameof(Rids))]
    public void Each_archive_holds_the_game_its_data_the_players_readme_the_licence_and_the_notices(string rid)
    {
        var platform = Platform.Named(rid);
        var top = platform.FolderName(releases.Version) + "/";
        var entries = releases.Entries(platform);
        // The trailing slash in top matters: a sibling folder whose name merely begins the same
        // way would fail.
        Assert.All(entries, e => Assert.StartsWith(top, e.Name));
        Assert.DoesNotContain(entries, e => e.Name.EndsWith(".pdb", StringComparison.Ordinal));
        if (!platform.Zip)
        {
            // Unpacked on the player's machine the game must start: its executable keeps its x bits.
            var exe = entries.Single(e => e.Name == top + platform.Executable);
            // HasFlag with two flags combined needs both bits: mode 755 passes, 744 fails because
            // other users could not run it.
            Assert.True(exe.Mode.HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), $"{exe.Name} is not executable: {exe.Mode}");
            // Guards against a packer that marks every entry executable.
            Assert.False(entries.Single(e => e.Name == top + "README.txt").Mode.HasFlag(UnixFileMode.UserExecute));
        }

        var folder = releases.Unpacked[rid];
        // Folds CRLF to LF, so an archive with Windows line endings still compares equal to
        // repository text that uses LF.
        string Text(string name) => File.ReadAllText(Path.Combine(folder, name)).Replace("\r\n", "\n", StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, platform.Executable)));
        Assert.Equal(File.ReadAllText(Path.Combine(releases.Repository, "src", "Kerbrunner", "settings.json")), Text("settings.json"));
        Assert.Equal(File.ReadAllText(Path.Combine(releases.Repository, Kerbrunner.Content.Levels.LevelFile.SourcePath)), Text("levels.json"));
        Assert.Equal(File.ReadAllText(Path.Combine(releases.Repository, "LICENSE")), Text("LICENSE.txt"));
        Assert.Contains("Copyright (c) 2026 the Kerbrunner developers", Text("LICENSE.txt"));

        var readme = Text("README.txt");
        Assert.Contains($"Kerbrunner {releases.Version}", readme);
        Assert.Contains(platform.Name, readme);
        Assert.Contains(platform.IsWindows ? "kerbrunner.exe" : "./kerbrunner", readme);
        // Rejects any opening brace, so a placeholder left unfilled is caught; the readme's own
        // wording cannot use one either.
        Assert.DoesNotContain("{", readme);

        // Each part the game is made with, and the text of its licence.
        var notices = Text("THIRD-PARTY-NOTICES.txt");
        // The versions are literal, so upgrading a dependency means changing its row here along
        // with the notices.
        foreach (var (part, licence) in new[]
        {
            ("raylib 5.5", "Copyright (c) 2013-2024 Ramon Santamaria"),
            ("Raylib-cs 7.0.2", "Copyright (C) 2018-2025 raylib-cs team"),
            ("Aether.Physics2D 2.2.0", "Microsoft Public License (Ms-PL)"),
            ("SQLite", "May you do good and not evil."),
            ("SQLitePCLRaw.lib.e_sqlite3 2.1.13", "Apache License"),
            ("Microsoft.Data.Sqlite 10.0.15", "Permission is hereby granted, free of charge"),
            (".NET runtime", "Copyright (c) .NET Foundation and Contributors"),
        })
        {
            Assert.Contains("- " + part, notices);
            Assert.Contains(licence, notices);
        }

        using var archive = File.OpenRead(releases.ArchivePath(platform));
        // Lowercase hex, two spaces and the file name is the line format sha256sum checks;
        // Contains on the array of lines needs a whole line to match.
        var sum = $"{Convert.ToHexStringLower(SHA256.HashData(archive))}  {platform.ArchiveName(releases.Version)}";
        Assert.Contains(sum, File.ReadAllLines(Path.Combine(releases.Output, "SHA256SUMS")));
    }

    public static TheoryData<string, string, string, string, string> NativeCode => new()
    {
        // rid, executable, raylib, SQLite, the runtime (none on Linux: compiled into the executable)
        { "linux-x64", "kerbrunner", "libraylib.so", "libe_sqlite3.so", "" },
        { "win-x64", "kerbrunner.exe", "raylib.dll", "e_sqlite3.dll", "coreclr.dll" },
        { "osx-x64", "kerbrunner", "libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib" },
        { "osx-arm64", "kerbrunner", "libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib" },
    };

    [Theory]
    [MemberData(nameof(NativeCode))]
    public void The_executable_and_the_native_libraries_are_built_for_the_archives_platform(string rid, string executable, string raylib, string sqlite, string runtime)
    {
        var folder = releases.Unpacked[rid];
        // The default arm serves osx-arm64, so a new rid in NativeCode needs its own arm or it is
        // expected to be Mach-O for arm64.
        var (format, cpu) = rid switch
        {
            "linux-x64" => ("ELF", "x86-64"),
            "win-x64" => ("PE", "x86-64"),
            "osx-x64" => ("Mach-O", "x86-64"),
            _ => ("Mach-O", "arm64"),
        };
        // Drops the empty runtime name of the Linux row, which would otherwise combine to the
        // folder's own path.
        foreach (var file in new[] { executable, raylib, sqlite, runtime }.Where(f => f.Length > 0))
        {
            var binary = NativeBinary.Read(Path.Combine(folder, file));
            Assert.True((binary.Format, binary.Cpu) == (format, cpu), $"{rid}/{file} is {binary.Format} for {binary.Cpu}, not {format} for {cpu}");
            if (rid == "osx-arm64")
            {
                Assert.True(binary.Signed, $"{rid}/{file} carries no code signature: an Apple chip will not run it");
            }
        }

        // The Linux game is native code through and through: no .NET runtime, host or assembly beside it.
        if (Platform.Named(rid).Native)
        {
            Assert.DoesNotContain(Directory.GetFiles(folder).Select(Path.GetFileName), f => f!.EndsWith(".dll", StringComparison.Ordinal)
                || f is "kerbrunner.deps.json" or "kerbrunner.runtimeconfig.json" or "libcoreclr.so" or "libhostfxr.so" or "libclrjit.so" or "createdump");
        }

        // No other platform's native libraries ride along.
        string[] foreign = rid.StartsWith("win-", StringComparison.Ordinal) ? [".so", ".dylib"] : rid.StartsWith("osx-", StringComparison.Ordinal) ? [".so"] : [".dylib"];
        Assert.DoesNotContain(Directory.GetFiles(folder), f => foreign.Any(ext => f.EndsWith(ext, StringComparison.Ordinal)));
        // Checks both directions: raylib.dll must be present for win-x64 and absent elsewhere,
        // which the extension lists above do not cover because they never name .dll.
        Assert.Equal(rid == "win-x64", File.Exists(Path.Combine(folder, "raylib.dll")));
    }

    [Fact]
    public void The_windows_executable_is_a_windowed_program_that_carries_the_icon()
    {
        var exe = NativeBinary.Read(Path.Combine(releases.Unpacked["win-x64"], "kerbrunner.exe"));

        // In the PE header, subsystem 2 is the Windows GUI; a console program has 3 and would open
        // a terminal window beside the game.
        Assert.Equal(2, exe.Subsystem);
        Assert.Equal((IconFiles.WindowsSizes.Length, 1), exe.IconResources);
    }
}
