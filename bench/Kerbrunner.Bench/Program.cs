using System.Reflection;
using Kerbrunner.Bench;

// Every figure is a class of its own; the first argument names the one to take.
var figures = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IFigure).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IFigure)Activator.CreateInstance(t)!)
    .OrderBy(f => f.Name, StringComparer.Ordinal)
    .ToList();

var figure = args.Length > 0 ? figures.FirstOrDefault(f => f.Name == args[0]) : null;
if (figure is null)
{
    Console.Error.WriteLine("usage: Kerbrunner.Bench FIGURE [options]");
    foreach (var f in figures)
    {
        Console.Error.WriteLine($"  {f.Name,-10} {f.Description}");
    }

    return 2;
}

return figure.Run(args[1..]);
