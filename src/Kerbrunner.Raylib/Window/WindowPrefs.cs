using System.Text.Json;
using System.Text.Json.Serialization;
using Kerbrunner.Engine.Files;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Raylib.Window;

/// <summary>
/// The window's size and fullscreen state as an older game kept them, in <c>window.json</c> in
/// the data folder: read once into the player's options (<see cref="WindowDisplay.FoldOldFile"/>),
/// which keep them since. A missing or unreadable file just means the default size.
/// </summary>
public sealed record WindowPrefs(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    private const int MaxSide = 16384;

    /// <summary>The file holds three values; anything much larger is not one the game wrote.</summary>
    private const long MaxBytes = 64 * 1024;

    /// <summary>Reads the file, falling back to <paramref name="defaults"/> (with a warning when the file is there but unusable).</summary>
    public static WindowPrefs Load(string path, WindowPrefs defaults)
    {
        if (!File.Exists(path))
        {
            return defaults;
        }

        try
        {
            var read = JsonSerializer.Deserialize(InputFile.ReadText(path, "the window's file", MaxBytes), WindowPrefsJson.Default.WindowPrefs);
            if (read is null || read.Width <= 0 || read.Height <= 0)
            {
                throw new JsonException("width and height must be whole numbers above 0");
            }

            return read with
            {
                Width = Math.Clamp(read.Width, MinWidth, MaxSide),
                Height = Math.Clamp(read.Height, MinHeight, MaxSide),
            };
        }
        catch (InputFileException e)
        {
            Log.Warn($"{e.Message}; the window opens at {defaults.Width} × {defaults.Height}");
            return defaults;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"{MessageText.Escape(path, MessageText.TextLength)} is not usable ({MessageText.Escape(e.Message, MessageText.TextLength)}); the window opens at {defaults.Width} × {defaults.Height}");
            return defaults;
        }
    }
}

/// <summary>The file's reader, made when the game is compiled (no reflection at run time).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(WindowPrefs))]
internal sealed partial class WindowPrefsJson : JsonSerializerContext;
