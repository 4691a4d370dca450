/*
 * Checks how objects live, are found and are copied: scene loading and unloading, searches by name
 * and type, cloning at once or in steps, and activation through the parent. Each test creates its
 * HeadlessHost first, since the objects made afterwards with new GameObject name no world. Probe's
 * journal shows which lifecycle calls were made, while Holder and Row carry the kinds of members
 * whose copying is examined.
 */
using Spotters.Engine.Hosting;

namespace Spotters.Engine.Tests;

public sealed class SceneTests
{
    [Fact]
    public void KeptObjectsSurviveTheUnloadOfTheirSceneAndOthersAreDestroyed()
    {
        using var host = new HeadlessHost();
        var scenes = host.World.Scenes;
        Probe? kept = null;
        Probe? dropped = null;
        scenes.Register("LoadingScene", _ =>
        {
            kept = new GameObject("GameService").AddComponent<Probe>();
            // Marks the object through its component. Only kept is marked, so dropped shows what
            // happens to an ordinary object of the same scene.
            host.World.DontDestroyOnLoad(kept);
            dropped = new GameObject("UILoadingDialog").AddComponent<Probe>();
        });
        scenes.Register("MainScene", static scene => { _ = new GameObject("MainWorld"); });
        // Loads synchronously: the callback has run when this returns, so kept and dropped are set
        // from here on.
        scenes.LoadScene("LoadingScene");

        // The second scene loads while the first stays loaded. The operation completes during the
        // next frame, and the unload below takes a frame of its own.
        var load = scenes.LoadSceneAsync("MainScene");
        Assert.False(load.isDone);
        host.RunFrame();
        Assert.True(load.isDone);
        var unload = scenes.UnloadSceneAsync("LoadingScene");
        host.RunFrame();

        Assert.True(unload.isDone);
        Assert.True(kept!.IsAlive);
        // With dropped destroyed, kept is the one probe left for the search to find.
        Assert.Same(kept, host.World.FindObjectOfType<Probe>());
        Assert.NotNull(host.World.Find("GameService"));
        Assert.NotNull(host.World.Find("MainWorld"));
        Assert.False(dropped!.IsAlive);
        Assert.Contains("p.OnDestroy", dropped.Journal);
        Assert.Null(scenes.GetSceneByName("LoadingScene"));
        Assert.Equal("MainScene", scenes.ActiveScene.name);
    }

    [Fact]
    public void FindSkipsInactiveObjectsAndReturnsTheFirstInHierarchyOrder()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("Same").AddComponent<Probe>();
        var second = new GameObject("Same").AddComponent<Probe>();
        Assert.Same(first, host.World.FindObjectOfType<Probe>());
        // An inactive object is passed over by both searches, so the second object of the same
        // name takes its place.
        first.gameObject.SetActive(false);
        Assert.Same(second, host.World.FindObjectOfType<Probe>());
        Assert.Same(second.gameObject, host.World.Find("Same"));
        // The object stays active and just its component is disabled, which is enough for the
        // search by type to skip it. With includeInactive set, a result is found again.
        second.enabled = false;
        Assert.Null(host.World.FindObjectOfType<Probe>());
        Assert.NotNull(host.World.FindObjectOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void ACloneRewiresReferencesIntoItsOwnTreeAndAwakens()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Coin");
        // Deactivated before Holder is added, so the template's own Awake isn't called. That lets
        // the test tell the clone's Awake from the template's.
        template.SetActive(false);
        var icon = GameObject.Create("Icon", template.transform);
        icon.transform.localPosition = new System.Numerics.Vector3(3, 4, 0);
        var holder = template.AddComponent<Holder>();
        holder.Target = icon;
        // Nothing bears the name "missing" in this fresh world, so Find gives null and a new
        // object is made. It lies outside the template's tree, so the clone must go on pointing to
        // the same object.
        holder.Outside = host.World.Find("missing") ?? new GameObject("Outside");
        holder.Clicked += () => { };

        var parent = new GameObject("Layer");
        var copy = host.World.Instantiate(template, parent.transform);
        // The clone takes over the inactive state of its template, which delays its Awake until
        // SetActive(true) below.
        Assert.False(copy.activeSelf);
        var copyHolder = copy.GetComponent<Holder>()!;
        Assert.Equal(0, copyHolder.Awakes);
        copy.SetActive(true);

        Assert.Equal(1, copyHolder.Awakes);
        Assert.Equal(0, holder.Awakes);
        Assert.NotSame(icon, copyHolder.Target);
        Assert.Same(copy.transform.Find("Icon")!.gameObject, copyHolder.Target);
        Assert.Same(holder.Outside, copyHolder.Outside);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), copyHolder.Target!.transform.localPosition);
        // Event subscriptions are not copied: the handler added to the template is missing on the
        // clone.
        Assert.False(copyHolder.HasClickHandlers);
        Assert.NotEqual(holder.InstanceId, copyHolder.InstanceId);
        Assert.Same(parent.transform, copy.transform.parent);
    }

    [Fact]
    public void ACloneGetsItsOwnListsAndArraysPointingIntoItsOwnTree()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("StarRow");
        var stars = new[] { GameObject.Create("Star1", template.transform), GameObject.Create("Star2", template.transform) };
        var outside = new GameObject("Outside");
        var row = template.AddComponent<Row>();
        // The list mixes an object inside the template, one outside it and a null. In the clone
        // these must become the clone's own child, the same outside object and a null at the same
        // position.
        row.Items.AddRange([stars[0], outside, null]);
        row.Transforms = [stars[1].transform, outside.transform];
        row.Probes = [stars[0].AddComponent<Probe>()];
        row.Seen = [stars[1]];

        var copy = host.World.Instantiate(template).GetComponent<Row>()!;

        var copyStars = new[] { copy.transform.Find("Star1")!.gameObject, copy.transform.Find("Star2")!.gameObject };
        Assert.NotSame(row.Items, copy.Items);
        Assert.Equal([copyStars[0], outside, null], copy.Items);
        Assert.NotSame(row.Transforms, copy.Transforms);
        Assert.Equal([copyStars[1].transform, outside.transform], copy.Transforms);
        Assert.Same(copyStars[0].GetComponent<Probe>(), Assert.Single(copy.Probes));
        Assert.Same(copyStars[1], Assert.Single(copy.Seen));
        // The template's collections must still hold their former entries, so the references are
        // rewired in the copies and not in place.
        Assert.Equal([stars[0], outside, null], row.Items);
        Assert.Same(stars[1].transform, row.Transforms[0]);
    }

    [Fact]
    public void ACopyMadeInPartsIsTheCopyMadeAtOnceAndOneGivenUpHalfMadeLeavesNothing()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Panel");
        template.SetActive(false);
        foreach (var name in new[] { "A", "B", "C" })
            GameObject.Create(name, template.transform);
        var deep = GameObject.Create("B1", template.transform.Find("B"));
        // A child that is inactive itself, two levels down, shows that the copy keeps the active
        // state of each object and that Target finds a deep child.
        deep.SetActive(false);
        var holder = template.AddComponent<Holder>();
        holder.Target = deep;
        holder.Outside = new GameObject("Outside");
        var kept = new GameObject("Kept");
        // The copy is built under an inactive parent, so it isn't active in the hierarchy while
        // parts of it are missing.
        kept.SetActive(false);

        var parts = 0;
        GameObject? copy = null;
        foreach (var part in host.World.InstantiateInSteps(template, kept.transform, perStep: 1))
        {
            parts++;
            copy = part;
            // Null means that the copy isn't finished. Its root already hangs under kept with its
            // Holder at that point, but Awake must not have run. The last part yielded is the
            // finished copy.
            if (part is null)
                Assert.Equal(0, kept.transform.Children[0].gameObject.GetComponent<Holder>()!.Awakes);
        }

        Assert.NotNull(copy);
        // The tree has five objects: Panel, A, B, C and B1. More than five parts at one per step
        // means that the work doesn't end with one part per object.
        Assert.True(parts > 5, $"{parts} parts");
        Assert.Same(kept.transform, copy.transform.parent);
        Assert.Equal(["A", "B", "C"], copy.transform.Children.Select(c => c.gameObject.name));
        var copyHolder = copy.GetComponent<Holder>()!;
        Assert.Same(copy.transform.Find("B")!.Find("B1")!.gameObject, copyHolder.Target);
        Assert.False(copyHolder.Target!.activeSelf);
        Assert.Same(holder.Outside, copyHolder.Outside);
        kept.SetActive(true);
        // Both switches are needed, as the copy is inactive like its template and so was its
        // parent. Awake then runs exactly once.
        copy.SetActive(true);
        Assert.Equal(1, copyHolder.Awakes);
        Assert.Equal(0, holder.Awakes);

        var other = new GameObject("Other");
        other.SetActive(false);
        // Leaving the using block disposes the enumerator after three steps, which gives up the
        // copy. The frame run afterwards lets the removal take effect before the children are
        // counted.
        using (var halfMade = host.World.InstantiateInSteps(template, other.transform, perStep: 1).GetEnumerator())
        {
            for (var i = 0; i < 3; i++)
                Assert.True(halfMade.MoveNext());
        }

        host.RunFrame();
        Assert.Empty(other.transform.Children);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBack()
    {
        using var host = new HeadlessHost();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var probe = new GameObject("child").AddComponent<Probe>();
        probe.transform.SetParent(hidden.transform, worldPositionStays: false);
        Assert.False(probe.isActiveAndEnabled);
        probe.transform.SetParent(null);
        Assert.True(probe.isActiveAndEnabled);
        // Awake appears once, although the probe is enabled twice: moving it below an inactive
        // parent and out again repeats just OnDisable and OnEnable.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable"], probe.Journal);
    }

    /// <summary>
    /// Holds references in four forms: a readonly list field, an array field, a list property and a
    /// property typed as a read-only interface. Cloning has to handle each of them.
    /// </summary>
    private sealed class Row : Behaviour
    {
        public readonly List<GameObject?> Items = [];
        public Transform[] Transforms = [];

        public List<Probe> Probes { get; set; } = [];

        public IReadOnlyList<GameObject> Seen { get; set; } = [];
    }

    private sealed class Holder : Behaviour
    {
        public GameObject? Target;
        public GameObject? Outside;

        public event Action? Clicked;

        public int Awakes { get; private set; }

        /// <summary>
        /// An event can be tested for handlers only inside its declaring type, so the test needs
        /// this property.
        /// </summary>
        public bool HasClickHandlers => Clicked is not null;

        protected internal override void Awake() => Awakes++;
    }
}
