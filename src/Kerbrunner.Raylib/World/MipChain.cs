namespace Kerbrunner.Raylib.World;

/// <summary>
/// A picture's mipmaps made on the processor, each level half the one above (at least one
/// pixel), every pixel the mean of the up to four it covers. The GL's own mipmap generation
/// costs a software rasteriser a shader build of about 100 ms the first time, which would hold
/// up the first frame of the game.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1 × 1, as raylib and the GL count them.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(Math.Max(width, height), 1));

    /// <summary>Every level's RGBA8 pixels one after another, largest first (raylib's layout for an image with mipmaps).</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        var levels = Levels(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
        }

        var data = new byte[total];
        Buffer.BlockCopy(rgba, 0, data, 0, width * height * 4);
        var source = 0;
        var target = width * height * 4;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            Halve(data, source, w, h, target, nw, nh);
            source = target;
            target += nw * nh * 4;
            w = nw;
            h = nh;
        }

        return data;
    }

    private static void Halve(byte[] data, int source, int w, int h, int target, int nw, int nh)
    {
        var rowStride = w * 4;
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1);
            var y1 = Math.Min((2 * y) + 1, h - 1);
            var row0 = source + (y0 * rowStride);
            var row1 = source + (y1 * rowStride);
            var output = target + (y * nw * 4);
            for (var x = 0; x < nw; x++)
            {
                var a = Math.Min(2 * x, w - 1) * 4;
                var b = Math.Min((2 * x) + 1, w - 1) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var sum = data[row0 + a + c] + data[row0 + b + c] + data[row1 + a + c] + data[row1 + b + c];
                    data[output + (x * 4) + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
