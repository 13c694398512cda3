namespace Kerbrunner.Content.Sound;

/// <summary>The short sound effects: clicks, jingles, coins, the indicator tick (the horn is the vehicle's own).</summary>
internal static class Effects
{
    public static float[] Click()
    {
        var b = Synth.Buffer(0.08);
        Synth.AddTone(b, 0, 0.02, 1800f, Wave.Sine, 0.6f, attack: 0.001f, decay: 0.015f, sustain: 0f, release: 0.02f, endHz: 900f);
        return b;
    }

    /// <summary>A rising "let's go" call: three quick notes up to a held one.</summary>
    public static float[] LetsGo() => Arpeggio(new[] { 67, 71, 74, 79 }, 0.09, 0.35, Wave.Square);

    /// <summary>A short fanfare for a ride well done.</summary>
    public static float[] GreatRide() => Arpeggio(new[] { 72, 76, 79, 84, 79, 84 }, 0.11, 0.5, Wave.Triangle);

    /// <summary>Coins: bright pings in quick succession.</summary>
    public static float[] Coins()
    {
        var b = Synth.Buffer(1.0);
        for (var i = 0; i < 6; i++)
        {
            Synth.AddTone(b, i * 0.09, 0.05, Synth.NoteHz(88 + ((i % 3) * 3)), Wave.Sine, 0.5f, attack: 0.001f, decay: 0.04f, sustain: 0.2f, release: 0.15f);
        }

        return b;
    }

    /// <summary>One tick-tock of the indicator relay: a loop exactly one blink of the lamps long.</summary>
    public static float[] Indicator()
    {
        var b = Synth.Buffer(1.0);
        Synth.AddTone(b, 0.0, 0.01, 2200f, Wave.Noise, 0.5f, attack: 0.0005f, decay: 0.008f, sustain: 0f, release: 0.01f, seed: 3);
        Synth.AddTone(b, 0.5, 0.01, 1600f, Wave.Noise, 0.4f, attack: 0.0005f, decay: 0.008f, sustain: 0f, release: 0.01f, seed: 4);
        Synth.LowPass(b, 4000f);
        return b;
    }

    /// <summary>The taxi pulling up: a short horn toot and a brake hiss.</summary>
    public static float[] TaxiStop()
    {
        var b = Synth.Buffer(1.0);
        Synth.AddTone(b, 0, 0.15, 440f, Wave.Square, 0.35f, attack: 0.005f, decay: 0.02f, sustain: 0.9f, release: 0.03f);
        Synth.AddTone(b, 0.2, 0.15, 440f, Wave.Square, 0.35f, attack: 0.005f, decay: 0.02f, sustain: 0.9f, release: 0.03f);
        Synth.AddTone(b, 0.45, 0.4, 5000f, Wave.Noise, 0.15f, attack: 0.02f, decay: 0.1f, sustain: 0.5f, release: 0.1f, seed: 9);
        Synth.LowPass(b, 3500f);
        return b;
    }

    /// <summary>A falling figure for a lost level.</summary>
    public static float[] Fail() => Arpeggio(new[] { 67, 63, 60, 55 }, 0.16, 0.6, Wave.Triangle);

    private static float[] Arpeggio(int[] notes, double step, double last, Wave wave)
    {
        var b = Synth.Buffer((step * notes.Length) + last + 0.2);
        for (var i = 0; i < notes.Length; i++)
        {
            var held = i == notes.Length - 1 ? last : step * 0.9;
            Synth.AddTone(b, i * step, held, Synth.NoteHz(notes[i]), wave, 0.4f, attack: 0.005f, decay: 0.05f, sustain: 0.6f, release: 0.08f, vibrato: i == notes.Length - 1 ? 0.01f : 0f);
            Synth.AddTone(b, i * step, held, Synth.NoteHz(notes[i] - 12), Wave.Sine, 0.2f, attack: 0.005f, decay: 0.05f, sustain: 0.6f, release: 0.08f);
        }

        return b;
    }

    /// <summary>A car hitting something: a dull body thump falling in pitch, with a crunch of metal on top.</summary>
    public static float[] Impact()
    {
        var b = Synth.Buffer(0.5);
        Synth.AddTone(b, 0, 0.35, 110f, Wave.Sine, 0.9f, attack: 0.002f, decay: 0.12f, sustain: 0.2f, release: 0.15f, endHz: 45f);
        Synth.AddTone(b, 0, 0.2, 3000f, Wave.Noise, 0.45f, attack: 0.001f, decay: 0.06f, sustain: 0.15f, release: 0.08f, seed: 21);
        Synth.AddTone(b, 0.01, 0.12, 620f, Wave.Square, 0.12f, attack: 0.001f, decay: 0.05f, sustain: 0.1f, release: 0.05f, endHz: 380f);
        Synth.LowPass(b, 2800f);
        return b;
    }
}
