namespace Kerbrunner.Content.Sound;

/// <summary>
/// Band-limited waveforms: each square, saw or triangle is a table of one period summed from its
/// harmonics, only those under the Nyquist frequency of the note that reads it (with a little
/// room), so that no harmonic folds back as an alias between the others. A wave has one table
/// per harmonic count, all made together the first time the wave is used.
/// </summary>
internal static class Oscillator
{
    /// <summary>Samples in a period's table; a harmonic has at least eight of them up to the highest count kept.</summary>
    private const int Size = 2048;

    /// <summary>The most harmonics a table holds (enough for a note of 44 Hz at 22,050 Hz).</summary>
    private const int MostHarmonics = 224;

    /// <summary>Harmonics stay under this share of the sample rate, a little under half.</summary>
    private const float Headroom = 0.45f;

    private static readonly Lazy<float[][]> Squares = new(() => Make(Wave.Square));
    private static readonly Lazy<float[][]> Saws = new(() => Make(Wave.Saw));
    private static readonly Lazy<float[][]> Triangles = new(() => Make(Wave.Triangle));
    private static readonly Lazy<float[][]> Sines = new(() => Make(Wave.Sine, 1));

    /// <summary>The table for a wave played no higher than <paramref name="highestHz"/>.</summary>
    public static float[] Table(Wave wave, float highestHz, int sampleRate)
    {
        var harmonics = (int)Math.Clamp(Headroom * sampleRate / Math.Max(highestHz, 1f), 1f, MostHarmonics);
        var tables = wave switch
        {
            Wave.Square => Squares.Value,
            Wave.Saw => Saws.Value,
            Wave.Triangle => Triangles.Value,
            Wave.Sine => Sines.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "noise has no table"),
        };
        return tables[Math.Min(harmonics, tables.Length - 1)];
    }

    /// <summary>The wave at a phase (0 to 1) of its period, read between the table's points.</summary>
    public static float Read(float[] table, double phase)
    {
        var x = phase * Size;
        var i = (int)x;
        var frac = (float)(x - i);
        return table[i] + (frac * (table[i + 1] - table[i]));
    }

    private static float[][] Make(Wave wave, int most = MostHarmonics)
    {
        var sine = new double[Size];
        for (var i = 0; i < Size; i++)
        {
            sine[i] = Math.Sin(2 * Math.PI * i / Size);
        }

        // Each table is the one before with one more harmonic (none, for the even ones of a square or triangle).
        var tables = new float[most + 1][];
        var sum = new double[Size];
        for (var k = 1; k <= most; k++)
        {
            var (amplitude, quarter) = wave switch
            {
                Wave.Square => (k % 2 == 1 ? 0.6 * 4 / (Math.PI * k) : 0.0, 0),
                Wave.Saw => (-0.6 * 2 / (Math.PI * k), 0),
                Wave.Sine => (k == 1 ? 1.0 : 0.0, 0),
                _ => (k % 2 == 1 ? -8 / (Math.PI * Math.PI * k * k) : 0.0, Size / 4),
            };
            if (amplitude != 0)
            {
                for (var i = 0; i < Size; i++)
                {
                    // A quarter period on turns the sine into the cosine the triangle is made of.
                    sum[i] += amplitude * sine[(int)((((long)k * i) + quarter) % Size)];
                }
            }

            var table = new float[Size + 1];
            for (var i = 0; i < Size; i++)
            {
                table[i] = (float)sum[i];
            }

            table[Size] = table[0];
            tables[k] = table;
        }

        tables[0] = tables[1];
        return tables;
    }
}
