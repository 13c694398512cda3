namespace Kerbrunner.Game.Config;

/// <summary>One of our other games, as the cross-promotion blocks show it.</summary>
public sealed record PromotedGame(string Name, string Url)
{
    /// <summary>How many games a cross-promotion block shows.</summary>
    public const int Count = 7;
}
