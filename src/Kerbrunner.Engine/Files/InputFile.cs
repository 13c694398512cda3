using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Files;

/// <summary>
/// Reads a text file the game is given (its settings, a level file, a script) only when it is a
/// plain file no larger than its kind may be. A link to a device would otherwise be read without
/// end and a named pipe would hold the start until something writes to it; a file that grows
/// while it is read is cut off at the limit all the same.
/// </summary>
public static class InputFile
{
    /// <summary>
    /// The file's text (UTF-8, or what its byte-order mark says), or an <see cref="InputFileException"/>
    /// naming the file and saying what is wrong with it. <paramref name="kind"/> names the file in the
    /// message ("a settings file").
    /// </summary>
    public static string ReadText(string path, string kind, long maxBytes)
    {
        var shown = MessageText.Escape(path, MessageText.TextLength);
        if (Directory.Exists(path))
        {
            throw new InputFileException($"{shown}: is a folder; {kind} must be a plain file");
        }

        if (!File.Exists(path))
        {
            throw new InputFileException($"{shown}: does not exist");
        }

        if (NotPlain(path) is { } what)
        {
            throw new InputFileException($"{shown}: is {what}; {kind} must be a plain file");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                throw TooLarge(shown, kind, stream.Length, maxBytes);
            }

            // Read up to one byte past the limit: a file that has grown since, or whose size the
            // system does not tell, is refused as soon as it passes it.
            var bytes = new MemoryStream(stream.CanSeek ? (int)stream.Length : 4096);
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - bytes.Length))) > 0)
            {
                bytes.Write(chunk, 0, read);
                if (bytes.Length > maxBytes)
                {
                    throw TooLarge(shown, kind, null, maxBytes);
                }
            }

            bytes.Position = 0;
            using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputFileException($"{shown}: cannot be read ({MessageText.Escape(e.Message, MessageText.TextLength)})");
        }
    }

    /// <summary>A size for a message: in bytes, with KB or MB beside it when it is that large.</summary>
    private static string Size(long bytes)
    {
        var exact = bytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes";
        return bytes switch
        {
            >= 1 << 20 => $"{exact} ({(bytes / (double)(1 << 20)).ToString("0.#", CultureInfo.InvariantCulture)} MB)",
            >= 1 << 10 => $"{exact} ({(bytes / (double)(1 << 10)).ToString("0.#", CultureInfo.InvariantCulture)} KB)",
            _ => exact,
        };
    }

    private static InputFileException TooLarge(string shown, string kind, long? size, long maxBytes)
        => new(size is { } s
            ? $"{shown}: is {s.ToString("N0", CultureInfo.InvariantCulture)} bytes; {kind} may be at most {Size(maxBytes)}"
            : $"{shown}: is larger than {Size(maxBytes)}, the most {kind} may be");

    /// <summary>
    /// What the file is when it is not a plain file (a device, a pipe, a socket), following links;
    /// null for a plain file. .NET tells a folder from a file but not a device or a pipe from a
    /// file, so on Unix this asks the runtime's own native layer, whose file status has the same
    /// layout on every Unix it runs on. Where that cannot be asked, the size limit still holds.
    /// </summary>
    /// <summary>What the path is when it is not a plain file ("a device", "a named pipe" …), or null.</summary>
    internal static string? NotPlain(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var status = new byte[256];
        try
        {
            if (NativeStat(path, status) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        // The native layer's file status starts with its flags and then the mode, with the file
        // type in the mode's top bits as in POSIX.
        var type = BitConverter.ToInt32(status, 4) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x2000 or 0x6000 => "a device",
            0x1000 => "a named pipe",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
