/*
 * Pairs each single hook flag with its text in one table that is scanned in both directions, so
 * what Name writes for a listed hook, Parse reads back.
 */
namespace Kerbrunner.Engine.Hosting;

/// <summary>The hooks' names as the log and the fault-injection switch write them.</summary>
public static class HookNames
{
    private static readonly (Hook Hook, string Name)[] Names =
    [
        (Hook.Created, "created"),
        (Hook.Activated, "activated"),
        (Hook.Started, "started"),
        (Hook.FixedUpdate, "fixed"),
        (Hook.Update, "update"),
        (Hook.LateUpdate, "late"),
        (Hook.Deactivated, "deactivated"),
        (Hook.Destroyed, "destroyed"),
        (Hook.TriggerEnter, "trigger-enter"),
        (Hook.TriggerStay, "trigger-stay"),
        (Hook.TriggerExit, "trigger-exit"),
        (Hook.Sequence, "sequence"),
        (Hook.Binding, "binding"),
    ];

    public static IEnumerable<string> All => Names.Select(static n => n.Name);

    public static string Name(Hook hook)
    {
        foreach (var (h, name) in Names)
        {
            if (h == hook)
            {
                return name;
            }
        }

        // Reached by None and by combined flags, which equal no row: TriggerEnter | TriggerExit
        // gives "TriggerEnter, TriggerExit", which Parse does not accept.
        return hook.ToString();
    }

    /// <summary>A hook by name; <c>trigger</c> stands for enter, stay and leave together.</summary>
    public static Hook? Parse(string name)
    {
        if (name == "trigger")
        {
            // Three bits at once (256 + 512 + 1024 = 1792), so an equality test against any single
            // hook fails; test by mask.
            return Hook.TriggerEnter | Hook.TriggerStay | Hook.TriggerExit;
        }

        foreach (var (h, n) in Names)
        {
            if (n == name)
            {
                return h;
            }
        }

        // The match is ordinal and case-sensitive: "update" is found, "Update" ends here.
        return null;
    }
}
