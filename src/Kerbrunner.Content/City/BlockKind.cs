/*
 * Decides whether a block is laid out as park or as building lots.
 */
namespace Kerbrunner.Content.City;

public enum BlockKind
{
    Buildings,
    Park,
}
