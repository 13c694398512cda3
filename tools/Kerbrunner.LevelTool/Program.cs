using System.Globalization;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;

// The level tool: lays the city out, makes the forty levels from its road graph and writes the
// level file the game ships with. Run it after changing the city or the level rules, and commit
// the file; a test makes the levels again and fails while the committed file differs.
//
//   dotnet run --project tools/Kerbrunner.LevelTool [-- --out FILE]

var output = args.Length == 2 && args[0] == "--out" ? args[1] : null;
if (args.Length != 0 && output is null)
{
    Console.Error.WriteLine("usage: kerbrunner-levels [--out FILE]   (default: the game's own level file)");
    return 2;
}

output ??= Path.Combine(RepositoryRoot(), LevelFile.SourcePath);
var city = CityGenerator.Generate(new CityOptions());
var levels = LevelGenerator.Generate(city);
File.WriteAllText(output, LevelFile.Write(levels, city));

var stops = new StopLines(city.Roads);
Console.WriteLine("level  route m  drive s  player s  with traffic s  junctions  turns  fuel %  cars  people");
foreach (var level in levels)
{
    var metres = level.Routes.Sum(RouteTiming.Length);
    var seconds = level.Routes.Sum(RouteTiming.Seconds);
    var player = LevelGenerator.PlayerDrive(stops, level.Routes);
    var planned = LevelGenerator.PlayerSeconds(stops, level.Routes, level.Traffic);
    var junctions = level.Routes.Sum(r => stops.Along(r).Count);
    var turns = level.Routes.Sum(stops.Turns);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{level.Index + 1,5}  {metres,7:0}  {seconds,7:0.0}  {player,8:0.0}  {planned,14:0.0}  {junctions,9}  {turns,5}  {LevelGenerator.FuelFor(player),6:0.0}  {level.Traffic,4}  {level.People,6}"));
}

Console.WriteLine($"wrote {output}");
return 0;

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Kerbrunner.sln")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("run the level tool inside the repository, or give --out FILE");
}
