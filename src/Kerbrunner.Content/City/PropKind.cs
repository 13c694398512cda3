/*
 * Tells which piece of street furniture a PropSpot puts at its position.
 */
namespace Kerbrunner.Content.City;

public enum PropKind
{
    Bench,
    Bin,
    Hydrant,
    Fountain,
}
