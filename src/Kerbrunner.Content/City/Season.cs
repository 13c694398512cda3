namespace Kerbrunner.Content.City;

/// <summary>The four looks of the city, numbered as the game's modes.</summary>
public enum Season
{
    Day = 0,
    Autumn = 1,
    Snow = 2,
    Night = 3,
}
