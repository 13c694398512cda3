// Named and placed as the runtime's start-up hooks must be: a class StartupHook outside any namespace.
#pragma warning disable CA1050

/// <summary>
/// Loaded into a game process through <c>DOTNET_STARTUP_HOOKS</c>: when the process exits, writes
/// the names of the assemblies it loaded, one a line, to the file named by
/// <c>KERBRUNNER_LOADED_ASSEMBLIES</c>. The app tests read it to tell which parts of the game a
/// run touched at all.
/// </summary>
internal static class StartupHook
{
    public const string Variable = "KERBRUNNER_LOADED_ASSEMBLIES";

    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } file)
        {
            return;
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            File.WriteAllLines(file, AppDomain.CurrentDomain.GetAssemblies().Select(static a => a.GetName().Name ?? string.Empty));
    }
}
