namespace Kerbrunner.Content.Sound;

/// <summary>The notes a melody is picked from, as semitones over the key's root.</summary>
public enum MusicScale
{
    Major,
    Minor,
    Dorian,
}

/// <summary>
/// One part of a piece: its own chord progression (a chord a bar, as semitones over the key's
/// root), played <paramref name="Repeats"/> times at an energy: 0 pads and a slow arpeggio, 1 with
/// the bass, 2 with drums and the melody, 3 everything, busier, with a fill into what follows.
/// </summary>
public sealed record MusicSection(string Name, int[][] Chords, int Repeats, int Energy)
{
    public int Bars => Chords.Length * Repeats;
}

/// <summary>
/// What a piece of music sounds like: tempo, key and scale, the instruments, and its sections in
/// the order they play. The first section is an introduction heard once; the rest loop.
/// </summary>
public sealed record MusicStyle(
    string Name,
    int Seed,
    float Bpm,
    int RootNote,
    MusicScale Scale,
    Wave Lead,
    Wave Bass,
    Wave Arpeggio,
    float Swing,
    bool SoftDrums,
    MusicSection Intro,
    MusicSection[] Body)
{
    /// <summary>Bars of the looping part.</summary>
    public int LoopBars => Body.Sum(s => s.Bars);

    /// <summary>Seconds of the looping part.</summary>
    public double LoopSeconds => LoopBars * 240.0 / Bpm;
}

/// <summary>A composed piece: its samples, and where its loop begins (after the introduction, heard once).</summary>
public sealed record ComposedMusic(float[] Samples, int LoopStart);
