/*
 * Tells which of two forms a TreeSpot's tree takes.
 */
namespace Kerbrunner.Content.City;

public enum TreeShape
{
    Round,
    Conifer,
}
