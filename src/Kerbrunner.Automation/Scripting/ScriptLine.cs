
namespace Kerbrunner.Automation.Scripting;

/// <summary>One parsed line of a script: its number, command and arguments (quotes removed).</summary>
public sealed record ScriptLine(int Number, string Command, IReadOnlyList<string> Args, string Text);

/// <summary>A script that cannot be run, naming the file and line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
