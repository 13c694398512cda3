using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Engine.Tests;

public sealed class FailingDiskTests
{
    /// <summary>A disk that refuses every write while <see cref="Failing"/> is set (full, or pulled out).</summary>
    private sealed class FailingDisk : IPrefsBackend
    {
        public bool Failing { get; set; }

        public int Attempts { get; private set; }

        public Dictionary<string, PrefValue> Saved { get; } = new();

        public List<int> ChangeSets { get; } = new();

        public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>();

        public void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst)
        {
            Attempts++;
            if (Failing)
            {
                throw new IOException("No space left on device");
            }

            ChangeSets.Add(changes.Count);
            foreach (var (key, value) in changes)
            {
                Saved[key] = value!.Value;
            }
        }

        public void Dispose() { }
    }

    /// <summary>Writes the way the game does: a counter every frame, and now and then a purchase of two keys at once.</summary>
    private sealed class Player : Component
    {
        protected override void OnUpdate()
        {
            var store = Runtime.Prefs;
            store.writeInt("distance", store.readInt("distance") + 1);
            if (Time.FrameCount % 30 == 0)
            {
                using (store.Batch())
                {
                    store.writeInt("coins", store.readInt("coins") + 10);
                    store.writeInt("purchases", store.readInt("purchases") + 1);
                }
            }
        }
    }

    [Fact]
    public void A_disk_that_fails_keeps_the_game_running_and_the_frame_loop_saves_everything_once_it_works()
    {
        var disk = new FailingDisk();
        var reports = new List<string>();
        var store = new PrefsStore(disk) { OnWriteFailure = reports.Add };
        Player? player = null;
        using var host = new GameHost(new HostOptions
        {
            Scenes = [new SceneSource("play", b => player = b.Add<Player>(b.Object("Player")))],
            Prefs = store,
        });
        host.Start(0);
        host.RunSeconds(1);

        disk.Failing = true;
        host.RunSeconds(5);
        Assert.Single(reports);
        Assert.True(store.HasUnsavedWrites);
        var tries = disk.Attempts;

        // Nothing is written any more; the frame loop keeps trying, about once a second.
        player!.SceneObject.SetActive(false);
        host.RunSeconds(3);
        Assert.InRange(disk.Attempts - tries, 2, 4);

        disk.Failing = false;
        host.RunSeconds(1.1);

        Assert.False(store.HasUnsavedWrites);
        Assert.Single(reports);
        Assert.Equal(store.readInt("distance"), disk.Saved["distance"].Int);
        Assert.Equal(store.readInt("coins"), disk.Saved["coins"].Int);
        Assert.Equal(store.readInt("purchases") * 10, disk.Saved["coins"].Int);
    }
}
