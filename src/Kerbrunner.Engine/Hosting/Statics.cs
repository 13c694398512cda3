namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// Process-wide registrations and flags (a controller's <c>instance</c>, flags that outlive a scene
/// load) register how to clear themselves here, so that a new host starts from a clean slate and
/// tests never leak into each other.
/// </summary>
public static class Statics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset; call it from the static constructor of the type that owns the fields.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Clears every registered static (a new run of the game).</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
