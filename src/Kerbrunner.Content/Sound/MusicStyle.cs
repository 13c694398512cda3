namespace Kerbrunner.Content.Sound;

/// <summary>What a music loop sounds like: tempo, key, chords and the instruments that play them.</summary>
public sealed record MusicStyle(
    string Name,
    int Seed,
    float Bpm,
    int RootNote,
    int[][] Chords,
    Wave Lead,
    Wave Bass,
    bool Drums,
    float Swing,
    int Bars);
