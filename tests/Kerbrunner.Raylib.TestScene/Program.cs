/*
 * Runs the street once from the command line: it reads the options, opens the window backend,
 * hosts a single scene, draws a fixed number of frames, prints one line of figures and saves a
 * picture if asked. Each stage must succeed before the next begins. The exit code tells which one
 * stopped it: 2 for the arguments, 4 for the window backend, 1 for the screenshot, and 0 when all
 * went well.
 */
using System.Globalization;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Raylib;
using Kerbrunner.Raylib.TestScene;
using Kerbrunner.Raylib.Window;

// Draws the test street in one of the four looks through the real window backend and saves a
// screenshot: what the window smoke tests and the README's screenshots are made from.
string? lookName = null;
string? shot = null;
var frames = 20;
var scale = 1f;
var fps = 0;
// Options are name and value pairs, hence the step of two. A repeated option overwrites the
// earlier value, and a number that does not parse throws.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--look": lookName = args[i + 1]; break;
        case "--screenshot": shot = args[i + 1]; break;
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--scale": scale = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--fps": fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

// There is no default look: a missing name and an unknown one both end here, before any window is
// opened.
if (lookName is null || Look.Named(lookName) is not { } look)
{
    Console.Error.WriteLine("usage: kerbrunner-testscene --look day|autumn|snow|night [--frames N] [--scale 3D-RESOLUTION] [--fps CAP] [--screenshot FILE]");
    return 2;
}

var backends = RaylibBackends.TryOpen(new WindowOptions { Title = "Kerbrunner test street", Fps = fps, Sound = false }, null, out var error);
if (backends is null)
{
    Console.Error.WriteLine(error);
    return 4;
}

using var host = backends.CreateHost([new SceneSource("test street", b => TestStreet.Build(b, look))], new DrivenClock());
host.Options.Set(DisplayOptions.ResolutionScale, scale);
host.Start(0);
host.Device.ShowNotice("Screenshot of the " + look.Name + " look");
// Started after Start, so that the printed seconds cover RunFrames alone and not the opening of
// the window.
var watch = System.Diagnostics.Stopwatch.StartNew();
host.RunFrames(frames);
var seconds = watch.Elapsed.TotalSeconds;
var (instances, calls, culled) = backends.Renderer.WorldStats;
var (drawnWidth, drawnHeight) = backends.Renderer.WorldSize;
Console.WriteLine($"world: instances={instances} calls={calls} culled={culled} screen={host.Screen.Width}x{host.Screen.Height} drawn={drawnWidth}x{drawnHeight} focus={host.Input.HasFocus} seconds={seconds.ToString("0.000", CultureInfo.InvariantCulture)}");
if (shot is not null && !host.Renderer.SaveScreenshot(shot, out var problem))
{
    Console.Error.WriteLine($"could not save {shot}: {problem}");
    return 1;
}

return 0;
