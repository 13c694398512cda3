using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Engine.Tests;

/// <summary>A headless host over scenes built by the test, at 60 frames a second.</summary>
internal static class TestHost
{
    public static GameHost Create(params Action<SceneBuilder>[] scenes) => Create(HostOptions.DefaultFaults, scenes);

    /// <summary>A host that contains components' faults, as a player's run does, already running its first scene.</summary>
    public static GameHost Containing(params Action<SceneBuilder>[] scenes)
    {
        var host = Create(FaultHandling.Contain, scenes);
        host.Start(0);
        return host;
    }

    private static GameHost Create(FaultHandling faults, Action<SceneBuilder>[] scenes)
    {
        var sources = scenes.Select((build, i) => (ISceneSource)new SceneSource($"test{i}", build)).ToList();
        if (sources.Count == 0)
        {
            sources.Add(new SceneSource("empty", static _ => { }));
        }

        return new GameHost(new HostOptions { Scenes = sources, Clock = new DrivenClock(1.0 / 60.0), Faults = faults });
    }

    /// <summary>A host already running its first scene.</summary>
    public static GameHost Started(params Action<SceneBuilder>[] scenes)
    {
        var host = Create(scenes);
        host.Start(0);
        return host;
    }
}

/// <summary>Writes every hook it receives into a shared log, as "name:hook".</summary>
internal sealed class Recorder : Component
{
    public List<string> Log { get; set; } = new();

    public string Id { get; set; } = "?";

    public Action<Recorder, string>? OnHook { get; set; }

    private void Note(string hook)
    {
        Log.Add($"{Id}:{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected override void OnCreated() => Note("created");
    protected override void OnActivated() => Note("activated");
    protected override void OnStarted() => Note("started");
    protected override void OnUpdate() => Note("update");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDeactivated() => Note("deactivated");
    protected override void OnDestroyed() => Note("destroyed");
}
