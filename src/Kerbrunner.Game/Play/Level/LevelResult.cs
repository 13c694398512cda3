namespace Kerbrunner.Game.Play.Level;

/// <summary>How a level was finished: the level, the whole seconds left on its countdown, the stars they earn, and whether it is the level's best finish yet.</summary>
public sealed record LevelResult(int Level, int SecondsLeft, int Stars, bool NewBest);
