namespace Kerbrunner.Bench;

/// <summary>One measurement the bench can take, chosen on the command line by its name.</summary>
public interface IFigure
{
    string Name { get; }

    string Description { get; }

    /// <summary>Takes the measurement and prints it; returns the process exit code.</summary>
    int Run(string[] args);
}
