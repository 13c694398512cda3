/*
 * Holds the strings that scene objects are recognised by; a tag spelled differently in the scene,
 * even in case or spacing, fails the comparison.
 */
namespace Kerbrunner.Game.State;

/// <summary>Tags and names shared between the scenes and the code.</summary>
public static class Tags
{
    public const string BackgroundMusic = "Background Music";
    public const string Fuelpump = "Fuelpump";
    public const string FirstTrigger = "First Trigger";
    public const string SecondTrigger = "Second Trigger";
    public const string ThirdTrigger = "Third Trigger";
    /// <summary>
    /// Touching such a car makes its body kinematic until contact ends.
    /// </summary>
    public const string TrafficCar = "TrafficCar";
    public const string CarDoor = "Car Door";
    public const string DirectionalLight = "Directional Light";
}
