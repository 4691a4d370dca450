/*
 * Drives a HeadlessHost frame by frame and compares the hooks that behaviours write to a journal
 * with the expected sequence. Tests change objects between frames or from inside another
 * behaviour's Update, then read the journal. Each test creates its host before its first
 * GameObject, whose constructor is given no world. Journal entries of a Probe start with its tag,
 * "p" unless a test sets another. The last test checks the clock instead of the hooks.
 */
using Spotters.Engine.Hosting;

namespace Spotters.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void HooksRunInTheirDocumentedOrder()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        var journal = probe.Journal;
        // Awake and OnEnable have already run inside AddComponent, before any frame; Start waits
        // for the first frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        host.RunFrames(2);
        // The frame run while the object is inactive must add nothing, and switching it on again
        // brings OnEnable but no second Awake or Start.
        go.SetActive(false);
        host.RunFrame();
        go.SetActive(true);
        host.RunFrame();
        // The destroy takes effect at the end of the next frame, so the object still gets one more
        // Update and LateUpdate before OnDisable and OnDestroy.
        Objects.Destroy(go);
        Assert.True(go.IsAlive, "a deferred destroy keeps the object until the frame ends");
        host.RunFrame();
        Assert.False(go.IsAlive);
        Assert.Equal(
            [
                "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate",
                "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy",
            ],
            journal);
    }

    [Fact]
    public void OnDestroyRunsOnceHoweverTheEndIsAskedFor()
    {
        using var host = new HeadlessHost();
        // The scene's builder does nothing; the scene is loaded only so that it can be unloaded
        // below.
        host.World.Scenes.Register("Level", static _ => { });
        host.World.Scenes.LoadScene("Level");

        // Asked twice, then at once, then at frame end again.
        var twice = new GameObject("twice").AddComponent<Probe>();
        Objects.Destroy(twice.gameObject);
        Objects.Destroy(twice);
        Objects.DestroyImmediate(twice.gameObject);

        // The component first, then its object, in the same frame.
        var parts = new GameObject("parts").AddComponent<Probe>();
        Objects.Destroy(parts);
        Objects.Destroy(parts.gameObject);

        // A pending destroy overtaken by the unload of its scene.
        var unloaded = new GameObject("unloaded").AddComponent<Probe>();
        Objects.Destroy(unloaded.gameObject);
        host.World.Scenes.UnloadSceneAsync("Level");
        // The first frame carries out what is pending; a second one would show a hook that is
        // repeated late.
        host.RunFrames(2);

        foreach (var p in new[] { twice, parts, unloaded })
        {
            // Assert.Single wants exactly one match, so a hook that never ran fails here as well
            // as one that ran twice.
            Assert.Single(p.Journal, static e => string.Equals(e, "p.OnDestroy", StringComparison.Ordinal));
            Assert.Single(p.Journal, static e => string.Equals(e, "p.OnDisable", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnInactiveObjectAwakensAtItsFirstActivation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child itself is never switched off; it is inactive only through its parent, and that
        // alone must hold back Awake.
        var child = GameObject.Create("child", parent.transform);
        var probe = child.AddComponent<Probe>();
        host.RunFrames(3);
        Assert.Empty(probe.Journal);

        parent.SetActive(true);
        // Activating the parent runs the child's Awake and OnEnable inside the SetActive call,
        // while Start still waits for a frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], probe.Journal);
        host.RunFrame();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], probe.Journal);
    }

    [Fact]
    public void DestroyedInAwakeGetsNoStartOrUpdate()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("doomed");
        var doomed = go.AddComponent<SelfDestroyer>();
        host.RunFrames(2);
        Assert.False(go.IsAlive);
        // The destroy asked for in Awake is deferred to the frame's end, yet the frame before that
        // end must not call Start or Update.
        Assert.Equal(["Awake", "OnDestroy"], doomed.Journal);
    }

    [Fact]
    public void PauseIsNeverSentAtLaunchAndRepeatsAreIgnored()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("p").AddComponent<Probe>();
        host.RunFrames(3);
        Assert.DoesNotContain(probe.Journal, e => e.Contains("Pause", StringComparison.Ordinal));

        probe.Journal.Clear();
        host.Pause();
        // The host is already paused, so this call adds no entry: three calls leave two.
        host.Pause();
        host.Resume();
        Assert.Equal(["p.Pause(True)", "p.Pause(False)"], probe.Journal);
    }

    [Fact]
    public void QuitSendsPauseThenQuitAndDrainsBackgroundWork()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("p").AddComponent<Probe>();
        var drain = new CountingDrain();
        host.World.RegisterBackgroundDrain(drain);
        host.RunFrame();
        probe.Journal.Clear();

        // No Pause call comes first: Quit sends the pause itself, so behaviours that save on pause
        // also get their chance on quit.
        Assert.True(host.Quit(TimeSpan.FromSeconds(1)));
        Assert.Equal(["p.Pause(True)", "p.Quit"], probe.Journal);
        Assert.Equal(1, drain.Calls);
    }

    [Fact]
    public void ABehaviourAddedDuringUpdateStartsBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        spawner.Tag = "s";
        spawner.Journal = journal;
        spawner.OnUpdate = s =>
        {
            // Without this check each frame's Update would add another child.
            if (s.World.Time.FrameCount != 1)
                return;
            // AddComponent runs Awake before the next two lines set the tag and the shared
            // journal, so the child's Awake is missing from this list; only Start and later hooks
            // are compared.
            var child = s.gameObject.AddComponent<Probe>();
            child.Tag = "c";
            child.Journal = journal;
        };
        host.RunFrames(2);
        // IndexOf gives -1 for a missing entry, so the check for 0 or more keeps a Start that
        // never ran from counting as earlier than the Update.
        var firstChildStart = journal.IndexOf("c.Start");
        var firstChildUpdate = journal.IndexOf("c.Update");
        Assert.True(firstChildStart >= 0 && firstChildStart < firstChildUpdate, string.Join(",", journal));
    }

    // Frames visit only the behaviours that were live when the tree last changed: a change made between frames or by
    // an earlier behaviour's Update must be seen at once, as when every behaviour was looked at each frame.
    [Theory]
    [InlineData("shown between frames", false, "b.Update,b.LateUpdate")]
    [InlineData("enabled between frames", false, "b.Update,b.LateUpdate")]
    [InlineData("shown by an earlier Update", true, "b.Update,b.LateUpdate")]
    [InlineData("enabled by an earlier Update", true, "b.Update,b.LateUpdate")]
    [InlineData("hidden by an earlier Update", true, "")]
    [InlineData("destroyed by an earlier Update", true, "")]
    public void ABehavioursUpdatesFollowChangesMadeBetweenFramesAndDuringThem(string change, bool byEarlierUpdate, string expected)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var first = new GameObject("first").AddComponent<Probe>();
        first.Tag = "a";
        var later = new GameObject("later").AddComponent<Probe>();
        later.Tag = "b";
        later.Journal = journal;
        // True for the cases that begin with the behaviour off and switch it on; the others begin
        // with it live.
        var shows = change.StartsWith("shown", StringComparison.Ordinal) || change.StartsWith("enabled", StringComparison.Ordinal);

        // Started and updated once, then off for a few frames (or on, for the cases that take it away).
        host.RunFrame();
        if (shows)
        {
            if (change.StartsWith("shown", StringComparison.Ordinal))
                later.gameObject.SetActive(false);
            else
                later.enabled = false;
            host.RunFrames(3);
        }

        // The first word of the label picks the change; the rest only names the case, and
        // byEarlierUpdate decides when the change happens.
        var act = () =>
        {
            switch (change.Split(' ')[0])
            {
                case "shown":
                    later.gameObject.SetActive(true);
                    break;
                case "enabled":
                    later.enabled = true;
                    break;
                case "hidden":
                    later.gameObject.SetActive(false);
                    break;
                case "destroyed":
                    Objects.DestroyImmediate(later.gameObject);
                    break;
            }
        };
        // The first behaviour was created before the later one and is updated before it, so a
        // change made here must already count for the later one in the same frame.
        if (byEarlierUpdate)
            first.OnUpdate = _ => act();
        else
            act();
        // Drops what the set-up left. A change made during the frame still adds entries such as
        // OnEnable, which the filter below removes: it keeps names ending in "Update", and so
        // LateUpdate too.
        journal.Clear();
        host.RunFrame();
        first.OnUpdate = null;
        Assert.Equal(expected, string.Join(",", journal.Where(static e => e.EndsWith("Update", StringComparison.Ordinal))));
    }

    [Fact]
    public void FrameTimeIsCappedButUnscaledTimeIsNot()
    {
        using var host = new HeadlessHost(step: 2f);
        host.RunFrame();
        var clock = host.World.Time;
        // A step of 2 seconds reaches game time as a third of a second, while the unscaled delta
        // and the running total keep all 2 seconds.
        Assert.Equal(1f / 3f, clock.DeltaTime, 5);
        Assert.Equal(2f, clock.UnscaledDeltaTime, 5);
        Assert.Equal(2.0, clock.RealtimeSinceStartup, 9);

        // The 0.1 second step is under the cap, so only the scale acts: 0.1 * 0.5 = 0.05.
        clock.TimeScale = 0.5f;
        host.Step = 0.1f;
        host.RunFrame();
        Assert.Equal(0.05f, clock.DeltaTime, 5);
    }

    /// <summary>
    /// Reports itself finished at once whatever the budget, so Quit has nothing to wait for and the
    /// count shows how often it was asked.
    /// </summary>
    private sealed class CountingDrain : IBackgroundDrain
    {
        public int Calls { get; private set; }

        public bool Drain(TimeSpan budget)
        {
            Calls++;
            return true;
        }
    }

    /// <summary>
    /// Asks for its own object's end while AddComponent is still running. Start and Update are
    /// overridden only to leave a trace if they are called.
    /// </summary>
    private sealed class SelfDestroyer : Behaviour
    {
        public List<string> Journal { get; } = [];

        protected internal override void Awake()
        {
            Journal.Add("Awake");
            Objects.Destroy(gameObject);
        }

        protected internal override void Start() => Journal.Add("Start");

        protected internal override void Update() => Journal.Add("Update");

        protected internal override void OnDestroy() => Journal.Add("OnDestroy");
    }
}
