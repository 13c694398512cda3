namespace Kerbrunner.Engine.Services;

/// <summary>The desktop families whose own URL opener differs.</summary>
public enum DesktopOs
{
    /// <summary>Linux and the other free Unix desktops: <c>xdg-open</c>.</summary>
    Linux,
    /// <summary><c>open</c>.</summary>
    MacOS,
    /// <summary>The shell's own handler for the address.</summary>
    Windows,
}
