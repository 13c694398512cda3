using Kerbrunner.Engine.Core;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Game.Play.Guidance;

/// <summary>A fuel pump as the guidance knows it: its map marker, the drive through its station, and the beacon over it in the city.</summary>
public sealed record PumpSpot(MinimapMarker? Marker, RoadsideStop Stop, SceneObject? Beacon);
