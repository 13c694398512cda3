using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Kerbrunner.Raylib.Tests;

/// <summary>
/// A screenshot shrunk to a quarter of its width and height (each pixel the mean of a 4 × 4
/// square), the form the visual check keeps its reference pictures in, and the comparison of two
/// of them by eye: both are cut into squares of <see cref="Block"/> pixels and each square's mean
/// colour is compared in CIE Lab (ΔE, where about 2 is the least a person sees and 10 is plainly
/// another colour). A moving car or a snowflake changes a square or two; a missing panel, a
/// blank world or a wrong sky changes many.
/// </summary>
internal sealed class LookPicture
{
    /// <summary>How much a screenshot is shrunk along each side to make its reference.</summary>
    public const int Shrink = 4;

    /// <summary>The side, in pixels of the shrunk picture, of a square compared as one colour.</summary>
    public const int Block = 8;

    /// <summary>A square that differs by more than this ΔE counts as changed.</summary>
    public const double ChangedDelta = 12.0;

    /// <summary>A picture with more than this share of its squares changed has lost its look.</summary>
    public const double MaxChangedShare = 0.06;

    private LookPicture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgb { get; }

    public static LookPicture FromRgb(int width, int height, byte[] rgb) => new(width, height, rgb);

    /// <summary>A screenshot shrunk by <see cref="Shrink"/>.</summary>
    public static LookPicture Of(Png shot)
    {
        int w = shot.Width / Shrink, h = shot.Height / Shrink;
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var dy = 0; dy < Shrink; dy++)
                {
                    for (var dx = 0; dx < Shrink; dx++)
                    {
                        var p = shot[(x * Shrink) + dx, (y * Shrink) + dy];
                        r += p.R;
                        g += p.G;
                        b += p.B;
                    }
                }

                var o = ((y * w) + x) * 3;
                const int N = Shrink * Shrink;
                rgb[o] = (byte)((r + (N / 2)) / N);
                rgb[o + 1] = (byte)((g + (N / 2)) / N);
                rgb[o + 2] = (byte)((b + (N / 2)) / N);
            }
        }

        return new LookPicture(w, h, rgb);
    }

    public static LookPicture Read(string path)
    {
        var png = Png.Read(path);
        var rgb = new byte[png.Width * png.Height * 3];
        for (var i = 0; i < png.Width * png.Height; i++)
        {
            rgb[i * 3] = png.Rgba[i * 4];
            rgb[(i * 3) + 1] = png.Rgba[(i * 4) + 1];
            rgb[(i * 3) + 2] = png.Rgba[(i * 4) + 2];
        }

        return new LookPicture(png.Width, png.Height, rgb);
    }

    /// <summary>The share of squares whose colour changed by more than <see cref="ChangedDelta"/>, and the largest change.</summary>
    public (double ChangedShare, double WorstDelta) Compare(LookPicture other)
    {
        if ((Width, Height) != (other.Width, other.Height))
        {
            throw new ArgumentException($"the pictures differ in size: {Width} × {Height} against {other.Width} × {other.Height}", nameof(other));
        }

        int changed = 0, blocks = 0;
        var worst = 0.0;
        for (var by = 0; by + Block <= Height; by += Block)
        {
            for (var bx = 0; bx + Block <= Width; bx += Block)
            {
                var d = Vector3.Distance(Lab(BlockMean(bx, by)), Lab(other.BlockMean(bx, by)));
                worst = Math.Max(worst, d);
                changed += d > ChangedDelta ? 1 : 0;
                blocks++;
            }
        }

        return (changed / (double)blocks, worst);
    }

    /// <summary>This picture with each square that differs from <paramref name="other"/> marked red, to show where a check failed.</summary>
    public LookPicture MarkChanges(LookPicture other)
    {
        var rgb = (byte[])Rgb.Clone();
        for (var by = 0; by + Block <= Height; by += Block)
        {
            for (var bx = 0; bx + Block <= Width; bx += Block)
            {
                if (Vector3.Distance(Lab(BlockMean(bx, by)), Lab(other.BlockMean(bx, by))) <= ChangedDelta)
                {
                    continue;
                }

                for (var y = by; y < by + Block; y++)
                {
                    for (var x = bx; x < bx + Block; x++)
                    {
                        var o = ((y * Width) + x) * 3;
                        rgb[o] = (byte)((rgb[o] + 255) / 2);
                        rgb[o + 1] /= 2;
                        rgb[o + 2] /= 2;
                    }
                }
            }
        }

        return new LookPicture(Width, Height, rgb);
    }

    /// <summary>Writes the picture as an 8-bit RGB PNG.</summary>
    public void Write(string path)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < Height; y++)
            {
                z.WriteByte(0);
                z.Write(Rgb, y * Width * 3, Width * 3);
            }
        }

        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(Crc32(0xFFFFFFFFu, head.AsSpan(4)), body) ^ 0xFFFFFFFFu);
        file.Write(crc);
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }

    private Vector3 BlockMean(int bx, int by)
    {
        var sum = Vector3.Zero;
        for (var y = by; y < by + Block; y++)
        {
            for (var x = bx; x < bx + Block; x++)
            {
                var o = ((y * Width) + x) * 3;
                sum += new Vector3(Rgb[o], Rgb[o + 1], Rgb[o + 2]);
            }
        }

        return sum / (Block * Block * 255f);
    }

    /// <summary>An sRGB colour (0..1) in CIE Lab under D65.</summary>
    private static Vector3 Lab(Vector3 srgb)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
        float r = Linear(srgb.X), g = Linear(srgb.Y), b = Linear(srgb.Z);
        var x = ((0.4124f * r) + (0.3576f * g) + (0.1805f * b)) / 0.95047f;
        var y = (0.2126f * r) + (0.7152f * g) + (0.0722f * b);
        var z = ((0.0193f * r) + (0.1192f * g) + (0.9505f * b)) / 1.08883f;
        return new Vector3((116f * F(y)) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
