namespace Kerbrunner.Content.City;

public enum SurfaceKind
{
    /// <summary>Raised paving: the pavements and the lots the buildings stand on.</summary>
    Pavement,
    /// <summary>Grass of a park.</summary>
    Lawn,
    /// <summary>A fuel station's forecourt, at road level so cars drive in.</summary>
    Forecourt,
}
