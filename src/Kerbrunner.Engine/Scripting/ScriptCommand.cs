namespace Kerbrunner.Engine;

/// <summary>A script command: its name, how it is written, how many arguments it takes and what it does.</summary>
public sealed record ScriptCommand(string Name, string Usage, int MinArgs, int MaxArgs, Action<ScriptRunner, ScriptLine> Run);
