using System.Numerics;
using System.Text;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Raylib.Recording;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kerbrunner.Raylib.Ui;

/// <summary>
/// The UI's fonts: a TrueType face found on the system, rasterised at a few pixel sizes with
/// the characters the game has shown so far. A new character makes every size load again.
/// Without a TrueType face, raylib's built-in font stands in.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Atlas sizes in pixels; text is drawn from the smallest one at least as large.</summary>
    internal static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<(int Size, bool Bold), (Font Font, int Version)> _fonts = new();
    private readonly Dictionary<(int Size, bool Bold), Task<FontFaces.Atlas?>> _prepared;
    private int[] _codepointArray = [];
    private int _version;

    /// <param name="faces">The faces read, with the atlases rasterised for them on workers (taken as they are first drawn).</param>
    public FontLibrary(FontFaces faces)
    {
        _regular = faces.Regular;
        _bold = faces.Bold;
        _prepared = faces.Atlases;
        _codepoints.UnionWith(FontFaces.FirstCodepoints);
        Refresh();
        if (_regular is null)
        {
            Log.Warn("no TrueType font found: text uses raylib's built-in font (Latin-1 only)");
        }
    }

    /// <summary>Where the calls are written down while it is set (the benchmark's replay).</summary>
    internal DrawRecording? Recording { get; set; }

    /// <summary>True when text is drawn with a TrueType face.</summary>
    public bool HasTrueType => _regular is not null;

    /// <summary>Characters the fonts are loaded with.</summary>
    public int CodepointCount => _codepoints.Count;

    /// <summary>Makes sure the fonts hold every character of the text; call before drawing the frame's text.</summary>
    public void Require(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && _codepoints.Add(rune.Value))
            {
                added = true;
            }
        }

        if (added)
        {
            Refresh();
        }
    }

    public float Measure(string text, float pixelSize, bool bold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        var font = Pick(pixelSize, bold, out var fake);
        return Raylib_cs.Raylib.MeasureTextEx(font, text, pixelSize, Spacing(font, pixelSize)).X + (fake ? 1f : 0f);
    }

    public void Draw(string text, Vector2 position, float pixelSize, bool bold, RColor tint)
    {
        if (text.Length == 0)
        {
            return;
        }

        var font = Pick(pixelSize, bold, out var fake);
        var spacing = Spacing(font, pixelSize);
        position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib_cs.Raylib.DrawTextEx(font, text, position, pixelSize, spacing, tint);
        Recording?.Add(new FlatDraw(FlatKind.Text, Color: tint, Font: font, Text: text, Position: position, Size: pixelSize, Spacing: spacing));
        if (fake)
        {
            // No bold face: a second pass a pixel over thickens the strokes.
            Raylib_cs.Raylib.DrawTextEx(font, text, position + Vector2.UnitX, pixelSize, spacing, tint);
            Recording?.Add(new FlatDraw(FlatKind.Text, Color: tint, Font: font, Text: text, Position: position + Vector2.UnitX, Size: pixelSize, Spacing: spacing));
        }
    }

    public void Dispose()
    {
        foreach (var (font, _) in _fonts.Values)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }

        _fonts.Clear();
        ReleaseAtlasesMadeAhead();
    }

    private Font Pick(float pixelSize, bool bold, out bool fakeBold)
    {
        var data = bold && _bold is not null ? _bold : _regular;
        fakeBold = bold && (_bold is null || data is null);
        if (data is null)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }

        var key = (size, data == _bold);
        if (_fonts.TryGetValue(key, out var entry) && entry.Version == _version)
        {
            return entry.Font;
        }

        if (entry.Font.Texture.Id != 0)
        {
            // Text queued earlier in the frame still samples the old atlas: draw it first.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadFont(entry.Font);
        }

        var font = _prepared.Remove(key, out var prepared) && prepared.Result is { } atlas
            ? atlas.Upload()
            : Raylib_cs.Raylib.LoadFontFromMemory(".ttf", data, size, _codepointArray, _codepointArray.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warn("the TrueType font could not be loaded: text uses raylib's built-in font");
            _fonts.Remove(key);
            return Raylib_cs.Raylib.GetFontDefault();
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = (font, _version);
        return font;
    }

    private static float Spacing(Font font, float pixelSize) => font.BaseSize < 16 ? pixelSize / 10f : 0f;

    private void Refresh()
    {
        _version++;
        _codepointArray = _codepoints.Order().ToArray();
        if (_version > 1)
        {
            // The atlases made ahead hold only the first characters.
            ReleaseAtlasesMadeAhead();
        }
    }

    /// <summary>Frees the atlases made ahead that no text has drawn with yet; a size drawn later is rasterised when it is first needed.</summary>
    public void ReleaseAtlasesMadeAhead()
    {
        foreach (var task in _prepared.Values)
        {
            task.Result?.Release();
        }

        _prepared.Clear();
    }
}
