// The vehicle package's given flag name, kept as it was given. The naming check (IDE1006) holds
// every other name in this project to .NET style; a name belongs here only when it is given.
using System.Diagnostics.CodeAnalysis;

// DashboardButton
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Kerbrunner.Packages.Vehicles.DashboardButton.soundisplaying")]
