/*
 * Checks how scene-bound singletons are found or created, how scene loads end, and the small
 * helpers for active state, layers, animation and screen size. Each test opens its own
 * HeadlessHost, and objects made with new GameObject go into that host's world. The private
 * behaviours at the end serve as a bare service, a service user that asks during teardown, and a
 * counter of enable and disable messages.
 */
using System.Collections;
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Game.Common;
using Spotters.Game.Services;

namespace Spotters.Game.Tests.Common;

[Collection(EngineWorldCollection.Name)]
public sealed class SceneServiceTests
{
    [Fact]
    public void AMissingServiceIsCreatedOnAnObjectNamedAfterItsTypeAndKept()
    {
        using var host = new HeadlessHost();
        var service = TestService.Instance;
        Assert.Equal("TestService", service.gameObject.name);
        // A created service goes into the persistent scene, unlike one found in an ordinary scene,
        // which stays where it is.
        Assert.True(service.gameObject.Scene!.IsPersistent);
        Assert.Same(service, TestService.Instance);
    }

    [Fact]
    public void AnExistingObjectOfThatNameGetsTheComponent()
    {
        using var host = new HeadlessHost();
        var named = new GameObject("TestService");
        // The lookup goes by the type's name before it creates an object, so the component is
        // added to the object that already has that name.
        Assert.Same(named, TestService.Instance.gameObject);
    }

    [Fact]
    public void ADisabledCopyOnTheNamedObjectIsUsedRatherThanASecondBesideIt()
    {
        using var host = new HeadlessHost();
        var disabled = new GameObject("TestService").AddComponent<TestService>();
        // A disabled component must still count as present; otherwise the lookup would add a
        // second one to the same object.
        disabled.enabled = false;

        Assert.Same(disabled, TestService.Instance);
        Assert.Single(disabled.gameObject.Components.OfType<TestService>());
    }

    [Fact]
    public void WithTwoCopiesInTheScenesTheFirstIsReturnedAndNothingIsMarked()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("one").AddComponent<TestService>();
        _ = new GameObject("two").AddComponent<TestService>();
        Assert.Same(first, TestService.Instance);
        Assert.False(first.gameObject.Scene!.IsPersistent);
        // No object named after the type appears, which shows that the lookup stopped at the first
        // copy and created nothing.
        Assert.Null(host.World.Find("TestService"));
    }

    [Fact]
    public void ADestroyedServiceIsFoundOrCreatedAgain()
    {
        using var host = new HeadlessHost();
        var first = TestService.Instance;
        Objects.Destroy(first.gameObject);
        // The frame lets the destruction take effect before the service is asked for again.
        host.RunFrame();
        var second = TestService.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void AServiceMadeWhileAnOldWorldShutsDownIsNotHandedToTheNextWorld()
    {
        TestService stale;
        using (var old = new HeadlessHost())
        {
            _ = new GameObject("Asker").AddComponent<AsksOnDestroy>();
            old.RunFrame();
            // Disposing here, inside the block, runs OnDestroy while the old world is going down,
            // so LastSeen is set before it is read. The using statement then disposes the host a
            // second time.
            old.Dispose();
            stale = AsksOnDestroy.LastSeen!;
        }

        using var next = new HeadlessHost();
        var fresh = TestService.Instance;
        Assert.NotSame(stale, fresh);
        // The static instance must belong to the current world; a leftover from the old one would
        // point at a world that is gone.
        Assert.Same(next.World, fresh.World);
    }

    [Fact]
    public void AnAdditiveLoadEndsInTheFrameItCompletes()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("MainScene", static _ => { });
        // Starts at -1 so that a routine that never resumes cannot be taken for one that ended in
        // a real frame.
        long endedIn = -1;
        host.World.Routines.Run(Load());
        host.RunFrames(3);
        // The routine must resume in frame 1, the frame in which the load completes, and not one
        // frame later.
        Assert.Equal(1, endedIn);
        Assert.NotNull(host.World.Scenes.GetSceneByName("MainScene"));

        IEnumerator Load()
        {
            yield return SceneService.Instance.LoadSceneAdditive("MainScene");
            endedIn = host.World.Time.FrameCount;
        }
    }

    [Fact]
    public void SetActiveExSendsNothingWhenTheStateIsUnchanged()
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("c").AddComponent<EnableCounter>();
        counter.gameObject.SetActiveEx(true);
        // The single enable comes from adding the component to an active object; setting the state
        // it already has adds none.
        Assert.Equal(1, counter.Enables);
        counter.gameObject.SetActiveEx(false);
        counter.gameObject.SetActiveEx(false);
        Assert.Equal(1, counter.Disables);
        Assert.Same(counter, counter.gameObject.GetOrAddComponent<EnableCounter>());
    }

    [Fact]
    public void LayersReachInactiveDescendantsStatesPlayOnlyWhenActiveAndTheScreenSizeIsThePixelSize()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var hidden = GameObject.Create("Hidden", root.transform);
        hidden.SetActive(false);
        var leaf = GameObject.Create("Leaf", hidden.transform);
        root.SetLayerRecursively(5);
        // Hidden is inactive and Leaf sits below it, so a walk over active children only would
        // leave both on their old layer.
        Assert.Equal([5, 5, 5], new[] { root.layer, hidden.layer, leaf.layer });
        Assert.Equal(5, Objects.Instantiate(root).transform.Find("Hidden")!.gameObject.layer);

        var animator = leaf.AddComponent<Spotters.Engine.Animation.Animator>();
        animator.AddState(new Spotters.Engine.Animation.AnimationClip("Open", 0.5f));
        animator.PlayAnimationState("Open");
        // Leaf is inactive through its parent, so the request to play is dropped. It is not
        // remembered either: the state must be asked for again after activation.
        Assert.False(animator.IsInState("Open"));
        hidden.SetActive(true);
        animator.PlayAnimationState("Open");
        Assert.True(animator.IsInState("Open"));

        host.World.Screen.Width = 1920;
        host.World.Screen.Height = 1080;
        Assert.Equal((1920, 1080), ScreenExtensions.GetScreenSize());
    }

    /// <summary>
    /// The class name is also the object name that the tests above look up, so renaming it means
    /// changing those strings.
    /// </summary>
    private sealed class TestService : MonoSingleton<TestService>
    {
    }

    /// <summary>Reaches a service from its own teardown, as screens releasing assets do.</summary>
    private sealed class AsksOnDestroy : Behaviour
    {
        /// <summary>
        /// Static, so that the value outlives the behaviour and the world that set it.
        /// </summary>
        public static TestService? LastSeen { get; private set; }

        protected override void OnDestroy() => LastSeen = TestService.Instance;
    }

    private sealed class EnableCounter : Behaviour
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }
}

/// <summary>Tests that touch process-wide singletons run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineWorldCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time; the test classes that
    /// share the engine world refer to it.
    /// </summary>
    public const string Name = "engine world";
}
