namespace Kerbrunner.Content.Sound;

/// <summary>
/// The game's music: a piece for the menu, one for the garage and one for each season's drive.
/// Chords are written by their degree in the key, so each progression reads as it is played.
/// </summary>
internal static class MusicPieces
{
    // Chords on each degree, as semitones over the key's root.
    private static readonly int[] I = { 0, 4, 7 };
    private static readonly int[] Ii = { 2, 5, 9 };
    private static readonly int[] Iii = { 4, 7, 11 };
    private static readonly int[] IV = { 5, 9, 12 };
    private static readonly int[] V = { 7, 11, 14 };
    private static readonly int[] Vi = { 9, 12, 16 };

    private static readonly int[] Im = { 0, 3, 7 };
    private static readonly int[] IVm = { 5, 8, 12 };
    private static readonly int[] Vm = { 7, 10, 14 };
    private static readonly int[] BIII = { 3, 7, 10 };
    private static readonly int[] BVI = { 8, 12, 15 };
    private static readonly int[] BVII = { 10, 14, 17 };

    private static MusicSection Part(string name, int repeats, int energy, params int[][] chords) => new(name, chords, repeats, energy);

    /// <summary>Bright and even: D major, the square lead over a saw bass.</summary>
    public static readonly MusicStyle Day = new(
        "day", 37, 120f, 62, MusicScale.Major, Wave.Square, Wave.Saw, Wave.Square, 0f, false,
        Part("intro", 2, 0, I, IV),
        [
            Part("verse", 2, 2, I, V, Vi, IV),
            Part("chorus", 1, 3, IV, V, Iii, Vi, IV, V, I, I),
            Part("verse", 2, 2, I, Vi, IV, V),
            Part("bridge", 2, 1, Vi, IV, I, V),
            Part("chorus", 2, 3, IV, V, Iii, Vi),
            Part("turn", 1, 2, IV, IV, V, V),
        ]);

    /// <summary>Warm and swung: A Dorian, a triangle lead over a round bass.</summary>
    public static readonly MusicStyle Autumn = new(
        "autumn", 41, 100f, 57, MusicScale.Dorian, Wave.Triangle, Wave.Sine, Wave.Triangle, 0.15f, false,
        Part("intro", 2, 0, Im, IV),
        [
            Part("verse", 2, 2, Im, IV, Im, BVII),
            Part("chorus", 2, 3, BVI, BVII, Im, Im),
            Part("bridge", 2, 1, IVm, BVII, BIII, BVI),
            Part("verse", 2, 2, Im, IV, BIII, BVII),
            Part("chorus", 2, 3, BVI, BVII, Im, BVII),
        ]);

    /// <summary>Slow and soft: F major, bells over a triangle bass, brushes for drums.</summary>
    public static readonly MusicStyle Snow = new(
        "snow", 53, 84f, 65, MusicScale.Major, Wave.Sine, Wave.Triangle, Wave.Sine, 0f, true,
        Part("intro", 2, 0, I, IV),
        [
            Part("verse", 2, 1, I, Iii, IV, I),
            Part("chorus", 2, 2, Vi, IV, I, V),
            Part("bridge", 2, 1, Ii, V, I, Vi),
            Part("chorus", 2, 2, IV, V, Iii, Vi),
        ]);

    /// <summary>Dark and driving: E minor, a saw lead over a square bass.</summary>
    public static readonly MusicStyle Night = new(
        "night", 61, 112f, 64, MusicScale.Minor, Wave.Saw, Wave.Square, Wave.Square, 0f, false,
        Part("intro", 2, 0, Im, BVI),
        [
            Part("verse", 2, 2, Im, BVI, BIII, BVII),
            Part("chorus", 2, 3, IVm, BVI, BVII, Im),
            Part("bridge", 2, 1, BVI, BVII, Vm, Im),
            Part("verse", 2, 2, Im, BIII, BVI, BVII),
            Part("chorus", 2, 3, IVm, BVI, BVII, BVII),
        ]);

    /// <summary>Friendly: C major, a triangle lead, lightly swung.</summary>
    public static readonly MusicStyle Menu = new(
        "menu", 11, 104f, 60, MusicScale.Major, Wave.Triangle, Wave.Sine, Wave.Square, 0.1f, false,
        Part("intro", 1, 0, I, Vi),
        [
            Part("verse", 2, 2, I, Vi, IV, V),
            Part("chorus", 2, 3, IV, I, Ii, V),
            Part("bridge", 2, 1, Vi, Iii, IV, I),
            Part("chorus", 2, 3, IV, I, Ii, V),
        ]);

    /// <summary>Funky: A minor, a saw lead over a square bass, swung hard.</summary>
    public static readonly MusicStyle Garage = new(
        "garage", 23, 96f, 57, MusicScale.Minor, Wave.Saw, Wave.Square, Wave.Triangle, 0.2f, false,
        Part("intro", 1, 0, Im, BVI),
        [
            Part("verse", 2, 2, Im, BVI, BIII, BVII),
            Part("chorus", 2, 3, IVm, Vm, Im, Im),
            Part("bridge", 2, 1, BVI, BVII, Im, Im),
            Part("chorus", 2, 3, IVm, Vm, BVI, BVII),
        ]);
}
