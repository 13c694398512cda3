using System.Runtime.CompilerServices;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Tests;

/// <summary>
/// In tests a component's exception fails the test where it is thrown instead of being
/// contained and logged; the tests of containment ask their hosts for it.
/// </summary>
internal static class FaultsRethrown
{
#pragma warning disable CA2255 // the test assembly's own start-up: set before any host is made
    [ModuleInitializer]
    internal static void Apply() => HostOptions.DefaultFaults = FaultHandling.Rethrow;
#pragma warning restore CA2255
}
