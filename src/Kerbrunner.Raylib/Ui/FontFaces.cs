using Kerbrunner.Engine.Hosting;
using Raylib_cs;

namespace Kerbrunner.Raylib.Ui;

/// <summary>
/// The TrueType faces read from their files, and the regular face's atlases (every size, with the
/// characters the fonts start with) rasterised on workers while the window opens: the first
/// frame's text then only uploads its atlas. Rasterising is the processor's work and needs no GL.
/// The bold face's, some 25 MB more at the peak of a start, are rasterised when first drawn.
/// </summary>
public sealed class FontFaces
{
    /// <summary>raylib's padding round each glyph of a TrueType atlas.</summary>
    private const int Padding = 4;

    private FontFaces(byte[]? regular, byte[]? bold, Dictionary<(int Size, bool Bold), Task<Atlas?>> atlases)
    {
        Regular = regular;
        Bold = bold;
        Atlases = atlases;
    }

    /// <summary>The characters the fonts start with: printable Latin-1, the euro sign and the ellipsis.</summary>
    public static IEnumerable<int> FirstCodepoints => Enumerable.Range(32, 127 - 32).Concat(Enumerable.Range(160, 256 - 160)).Append('€').Append('…');

    public byte[]? Regular { get; }

    public byte[]? Bold { get; }

    /// <summary>The atlases under way, by pixel size and face.</summary>
    public Dictionary<(int Size, bool Bold), Task<Atlas?>> Atlases { get; }

    /// <summary>Reads the faces (from <see cref="FontLocator.Find"/>) and, when asked, starts rasterising their atlases.</summary>
    public static FontFaces Read((string? Regular, string? Bold) paths, bool rasterise)
    {
        var regular = ReadFile(paths.Regular);
        var bold = ReadFile(paths.Bold);
        var atlases = new Dictionary<(int Size, bool Bold), Task<Atlas?>>();
        if (rasterise)
        {
            var codepoints = FirstCodepoints.Order().ToArray();
            foreach (var size in FontLibrary.Sizes)
            {
                if (regular is not null)
                {
                    atlases[(size, false)] = Task.Run(() => Rasterise(regular, size, codepoints));
                }
            }
        }

        return new FontFaces(regular, bold, atlases);
    }

    private static unsafe Atlas? Rasterise(byte[] face, int size, int[] codepoints)
    {
        fixed (byte* data = face)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, face.Length, size, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs;
            var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            return new Atlas(size, codepoints.Length, (nint)glyphs, (nint)recs, image);
        }
    }

    private static byte[]? ReadFile(string? path)
    {
        if (path is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot read the font {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A rasterised atlas not yet on the GL: its glyphs, their places in the picture, and the picture.</summary>
    public sealed unsafe class Atlas(int size, int count, nint glyphs, nint recs, Image image)
    {
        /// <summary>On the main thread: the font, its picture uploaded as raylib's own loader would (the glyphs and places are the font's now).</summary>
        public Font Upload()
        {
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.UnloadImage(image);
            return new Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = (Rectangle*)recs,
                Glyphs = (GlyphInfo*)glyphs,
            };
        }

        /// <summary>Frees an atlas that was never uploaded.</summary>
        public void Release()
        {
            Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)glyphs, count);
            Raylib_cs.Raylib.MemFree((void*)recs);
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
