using Kerbrunner.Bench;

// Figures are chosen by name: `physics`, or `draw` (which takes its own options, see bench/run).
if (args.Length > 0 && args[0] == "draw")
{
    return DrawFigure.Run(args[1..]);
}

var figures = new IFigure[] { new PhysicsFigure() };
var wanted = args.Length == 0 ? figures.Select(f => f.Name).ToArray() : args;
foreach (var name in wanted)
{
    var figure = figures.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));
    if (figure is null)
    {
        Console.Error.WriteLine($"unknown figure '{name}'; figures: draw (the window), and");
        foreach (var f in figures)
        {
            Console.Error.WriteLine($"  {f.Name,-10} {f.Description}");
        }

        return 2;
    }

    figure.Run(Console.Out);
}

return 0;
