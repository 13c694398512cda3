
namespace Kerbrunner.Automation.Scripting;

/// <summary>
/// A script command: its name, how it is written, how many arguments it takes and what it does.
/// <see cref="Check"/>, when set, checks the arguments that do not depend on the running game
/// (numbers, key names) for every line before the first line runs; it throws a
/// <see cref="FormatException"/> saying what is wrong.
/// </summary>
public sealed record ScriptCommand(string Name, string Usage, int MinArgs, int MaxArgs, Action<ScriptRunner, ScriptLine> Run, Action<ScriptLine>? Check = null);
