namespace Kerbrunner.Automation.Traffic;

/// <summary>Where a level's taxi is left standing while the traffic round it is watched.</summary>
public enum TaxiPlace
{
    /// <summary>On the level's start, where the player begins.</summary>
    Start,

    /// <summary>Parked in the pick-up bay at the kerb.</summary>
    PickUp,

    /// <summary>In the middle of the lane nearest the drop-off.</summary>
    DropOff,

    /// <summary>In the middle of the lane nearest the finish.</summary>
    Finish,
}
