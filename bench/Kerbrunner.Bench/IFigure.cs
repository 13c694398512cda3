namespace Kerbrunner.Bench;

/// <summary>One measured figure, picked by name on the command line.</summary>
internal interface IFigure
{
    /// <summary>The command-line name (<c>physics</c>).</summary>
    string Name { get; }

    /// <summary>What it measures, for the usage text.</summary>
    string Description { get; }

    void Run(TextWriter output);
}
