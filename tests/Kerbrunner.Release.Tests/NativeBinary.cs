using System.Buffers.Binary;

namespace Kerbrunner.Release.Tests;

/// <summary>
/// What the header of an executable or a native library says: its format (ELF, PE, Mach-O),
/// the processor it is built for, and the few marks the checks want (a Mach-O code signature,
/// a PE's subsystem and icon resources). Read straight from the bytes, as each format lays them out.
/// </summary>
internal sealed record NativeBinary(string Format, string Cpu)
{
    /// <summary>Mach-O: whether a code signature load command is present (Apple chips refuse unsigned code).</summary>
    public bool Signed { get; init; }

    /// <summary>PE: 2 is a windowed program, 3 a console one.</summary>
    public int Subsystem { get; init; }

    /// <summary>PE: how many RT_ICON and RT_GROUP_ICON resources the file carries.</summary>
    public (int Icons, int Groups) IconResources { get; init; }

    public static NativeBinary Read(string path) => Read(File.ReadAllBytes(path), path);

    public static NativeBinary Read(byte[] d, string name)
    {
        if (d.Length > 64 && d[0] == 0x7F && d[1] == 'E' && d[2] == 'L' && d[3] == 'F')
        {
            Assert.True(d[4] == 2 && d[5] == 1, $"{name}: not a 64-bit little-endian ELF file");
            return new NativeBinary("ELF", U16(d, 18) switch { 0x3E => "x86-64", 0xB7 => "arm64", var m => $"machine 0x{m:X}" });
        }

        if (d.Length > 64 && d[0] == 'M' && d[1] == 'Z')
        {
            return Pe(d, name);
        }

        if (d.Length > 32 && BinaryPrimitives.ReadUInt32LittleEndian(d) == 0xFEEDFACF)
        {
            return MachO(d);
        }

        if (d.Length > 8 && BinaryPrimitives.ReadUInt32BigEndian(d) == 0xCAFEBABE)
        {
            return new NativeBinary("Mach-O", "universal");
        }

        throw new InvalidDataException($"{name}: neither ELF, PE nor Mach-O");
    }

    private static NativeBinary Pe(byte[] d, string name)
    {
        var pe = (int)U32(d, 0x3C);
        Assert.True(U32(d, pe) == 0x00004550, $"{name}: no PE signature");
        var machine = U16(d, pe + 4);
        var sections = U16(d, pe + 6);
        var optional = pe + 24;
        var optionalSize = U16(d, pe + 20);
        Assert.True(U16(d, optional) == 0x20B, $"{name}: not a 64-bit (PE32+) image");
        var subsystem = U16(d, optional + 68);
        var resourceRva = U32(d, optional + 112 + (2 * 8));
        var table = optional + optionalSize;
        int Offset(uint rva)
        {
            for (var s = 0; s < sections; s++)
            {
                var h = table + (s * 40);
                var (size, at, raw) = (U32(d, h + 8), U32(d, h + 12), U32(d, h + 20));
                if (rva >= at && rva < at + Math.Max(size, U32(d, h + 16)))
                {
                    return (int)(rva - at + raw);
                }
            }

            throw new InvalidDataException($"{name}: address 0x{rva:X} is in no section");
        }

        var icons = (0, 0);
        if (resourceRva != 0)
        {
            // The resource tree's first level is by type: 3 RT_ICON, 14 RT_GROUP_ICON; its second by name or number.
            var root = Offset(resourceRva);
            int Count(int directory) => U16(d, directory + 12) + U16(d, directory + 14);
            int OfType(int type)
            {
                for (var e = 0; e < Count(root); e++)
                {
                    var entry = root + 16 + (e * 8);
                    if (U32(d, entry) == type)
                    {
                        return Count(root + (int)(U32(d, entry + 4) & 0x7FFFFFFF));
                    }
                }

                return 0;
            }

            icons = (OfType(3), OfType(14));
        }

        var cpu = machine switch { 0x8664 => "x86-64", 0xAA64 => "arm64", 0x14C => "x86", var m => $"machine 0x{m:X}" };
        return new NativeBinary("PE", cpu) { Subsystem = subsystem, IconResources = icons };
    }

    private static NativeBinary MachO(byte[] d)
    {
        var cpu = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(4)) switch { 0x01000007 => "x86-64", 0x0100000C => "arm64", var c => $"cpu 0x{c:X}" };
        var commands = U32(d, 16);
        var at = 32;
        var signed = false;
        for (var i = 0; i < commands; i++)
        {
            signed |= U32(d, at) == 0x1D; // LC_CODE_SIGNATURE
            at += (int)U32(d, at + 4);
        }

        return new NativeBinary("Mach-O", cpu) { Signed = signed };
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
}
