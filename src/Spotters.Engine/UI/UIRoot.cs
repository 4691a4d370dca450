using System.Numerics;
using System.Runtime.CompilerServices;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.UI;

/// <summary>
/// The UI of one world: its camera, canvases, layout pass, draw walk and hit-testing. Entries of the draw sort are
/// root canvases, canvases with override sorting and particle emitters, ordered by (layer, order) and then by
/// hierarchy; inside an entry, parents draw before children and siblings in index order. Hit-testing walks the same
/// order and reports the frontmost hit first.
/// </summary>
public sealed class UIRoot : Behaviour, IRenderable
{
    private static readonly ConditionalWeakTable<World, UIRoot> s_roots = [];

    private readonly List<Canvas> _canvases = [];
    private readonly List<SortEntry> _entries = [];
    private readonly UIDrawBuilder _builder = new();
    private readonly DrawList _drawList = new();
    private readonly LayoutPass _layout = new();
    private long _layoutFrame = -1;
    private long _entriesVersion = -1;

    public UICamera Camera { get; } = new();

    public EventSystem EventSystem { get; private set; } = null!;

    /// <summary>Draws after plain renderables.</summary>
    public int RenderLayer => 1000;

    /// <summary>The last frame's command list.</summary>
    public DrawList DrawList => _drawList;

    public Color? ClearColor { get; set; }

    /// <summary>The UI of <paramref name="world"/>, created (as a kept-across-scenes object) on first use.</summary>
    public static UIRoot For(World world)
    {
        if (s_roots.TryGetValue(world, out var root) && root.Alive())
            return root;
        if (!World.HasCurrent || !ReferenceEquals(World.Current, world))
            world.MakeCurrent();
        var go = new GameObject("[UI]");
        world.DontDestroyOnLoad(go);
        root = go.AddComponent<UIRoot>();
        root.EventSystem = go.AddComponent<EventSystem>();
        s_roots.AddOrUpdate(world, root);
        return root;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
        if (c.isRootCanvas)
            PlaceRootCanvas(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddLayout(ILayoutController c) => _layout.Add(c);

    internal void RemoveLayout(ILayoutController c) => _layout.Remove(c);

    /// <summary>Runs the layout pass now, so positions read this frame are final.</summary>
    public void ForceRebuildLayout()
    {
        PlaceRootCanvases();
        _layout.Run(World.StructureVersion);
        _layoutFrame = World.Time.FrameCount;
    }

    /// <summary>Once a frame, before the first hit-test or draw.</summary>
    internal void EnsureLayout()
    {
        if (_layoutFrame != World.Time.FrameCount)
            ForceRebuildLayout();
    }

    public void Render(IRenderer renderer)
    {
        Camera.SetScreen(renderer.Width, renderer.Height);
        ForceRebuildLayout();
        BuildDrawList();
        if (RunDrawListChecks())
        {
            ForceRebuildLayout();
            BuildDrawList();
        }

        if ((BackgroundAsClear ?? ClearColor) is { } clear)
            renderer.Clear(clear);
        renderer.Submit(_drawList);
    }

    /// <summary>
    /// The colour of the last list's background: the topmost plain opaque box over the whole screen. The box and
    /// everything drawn before it (it hides all of it: the screens under a full-screen dialog) left the list, and the
    /// colour clears the screen instead, which costs far less than the box. Null when no such box was drawn.
    /// </summary>
    public Color? BackgroundAsClear { get; private set; }

    /// <summary>Items the last list left out under its background box.</summary>
    public int HiddenItems { get; private set; }

    /// <summary>Room in the draw list for <paramref name="items"/> items (a screen that knows it will draw that many).</summary>
    public void ReserveDrawItems(int items) => _drawList.Reserve(items);

    /// <summary>Fills <see cref="DrawList"/> for the current state.</summary>
    public void BuildDrawList()
    {
        CollectEntries();

        // Entries under last frame's background box are not even built while that box is still drawn.
        var start = 0;
        for (var i = 0; _coverRoot is not null && i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Root, _coverRoot))
            {
                start = i;
                break;
            }
        }

        var box = Build(start);
        if (box < 0 && start > 0)
            box = Build(0);
        _coverRoot = null;
        BackgroundAsClear = null;
        HiddenItems = 0;
        if (box < 0)
            return;
        BackgroundAsClear = _drawList[box].Color;
        _coverRoot = _drawList[box].Source is Component { transform: var t } ? EntryRootOf(t) : null;
        HiddenItems = box + 1;
        _drawList.RemoveFirst(box + 1);
    }

    private RectTransform? _coverRoot;
    private readonly List<IDrawListCheck> _checks = [];

    /// <summary>Has <paramref name="check"/> look at every list <see cref="Render"/> builds, before it is drawn.</summary>
    public void AddDrawListCheck(IDrawListCheck check)
    {
        if (!_checks.Contains(check))
            _checks.Add(check);
    }

    public void RemoveDrawListCheck(IDrawListCheck check) => _checks.Remove(check);

    private bool RunDrawListChecks()
    {
        var changed = false;
        for (var i = 0; i < _checks.Count; i++)
            changed |= _checks[i].Check(this);
        return changed;
    }

    /// <summary>
    /// True when the last list left out everything <paramref name="t"/> draws: the sort entry it draws in lies under
    /// the list's background box. False for an object the list has no entry for (inactive).
    /// </summary>
    public bool IsHidden(Transform t)
    {
        if (_coverRoot is null || EntryRootOf(t) is not { } root)
            return false;
        for (var i = 0; i < _entries.Count; i++)
        {
            var at = _entries[i].Root;
            if (ReferenceEquals(at, _coverRoot))
                return false;
            if (ReferenceEquals(at, root))
                return true;
        }

        return false;
    }

    /// <summary>Builds the entries from <paramref name="start"/>; the index of the last background box in the list, or -1.</summary>
    private int Build(int start)
    {
        _builder.Reset(_drawList);
        for (var i = start; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var context = InheritedContext(e.Root);
            if (e.Emitter is not null)
            {
                if (e.Emitter.isActiveAndEnabled && context.Alpha > 0)
                {
                    _builder.Begin(e.Emitter, Camera.WorldToRenderer, context.Alpha, context.Clip, context.Clipped, e.Layer, e.Order);
                    e.Emitter.PopulateParticles(_builder, Camera.WorldToRenderer);
                }

                continue;
            }

            DrawNode(e.Root, e, context.Alpha, context.Clip, context.Clipped, isEntryRoot: true);
        }

        var screen = new RectF(0, 0, Camera.ScreenWidth, Camera.ScreenHeight);
        for (var k = _drawList.Count - 1; k >= 0; k--)
        {
            ref readonly var item = ref _drawList[k];
            if (IsBackgroundBox(item, screen))
                return k;
        }

        return -1;
    }

    // Plain (no texture, no material), fully opaque, unturned, and over the whole screen after its clip.
    private static bool IsBackgroundBox(in DrawItem item, RectF screen)
    {
        if (item.Op != DrawOp.Quad || item.Texture is not null || item.Material is not null || item.Color.A < 1f)
            return false;
        if (MathF.Abs(item.V0.Y - item.V1.Y) > 0.01f || MathF.Abs(item.V1.X - item.V2.X) > 0.01f)
            return false;
        var box = item.VisibleBounds;
        return box.X <= screen.X + 0.5f && box.Y <= screen.Y + 0.5f && box.Right >= screen.Right - 0.5f && box.Bottom >= screen.Bottom - 0.5f;
    }

    /// <summary>The root of the sort entry <paramref name="t"/> draws in.</summary>
    private RectTransform? EntryRootOf(Transform t)
    {
        for (var at = t as RectTransform; at is not null; at = at.parent as RectTransform)
        {
            foreach (var e in _entries)
            {
                if (ReferenceEquals(e.Root, at))
                    return at;
            }
        }

        return null;
    }

    /// <summary>Every hit-test target under a screen point (pixels, y up), frontmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        EnsureLayout();
        CollectEntries();
        var world3 = Camera.ScreenToWorldPoint(screenPosition);
        var world = new Vector2(world3.X, world3.Y);
        var rendererPoint = Camera.ScreenToRenderer(screenPosition);
        var depth = 0;
        foreach (var e in _entries)
        {
            if (e.Emitter is not null)
                continue;
            var context = InheritedContext(e.Root);
            if (context.Clipped && !context.Clip.Contains(rendererPoint))
                continue;
            HitNode(e.Root, e, world, rendererPoint, screenPosition, context.RaycastOn, isEntryRoot: true, results, ref depth);
        }

        results.Reverse();

        // Depth counts from the front, as the frontmost hit alone has it.
        for (var i = 0; i < results.Count; i++)
            results[i] = results[i] with { depth = i };
    }

    /// <summary>
    /// The frontmost hit-test target under a screen point (what <see cref="RaycastAll"/> lists first), or an invalid
    /// result: the same walk run from the front, ending at the first hit, so the screens under the top one are not
    /// walked at all (the pointer's hit each frame).
    /// </summary>
    public RaycastResult RaycastFront(Vector2 screenPosition)
    {
        EnsureLayout();
        CollectEntries();
        var world3 = Camera.ScreenToWorldPoint(screenPosition);
        var world = new Vector2(world3.X, world3.Y);
        var rendererPoint = Camera.ScreenToRenderer(screenPosition);
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Emitter is not null)
                continue;
            var context = InheritedContext(e.Root);
            if (context.Clipped && !context.Clip.Contains(rendererPoint))
                continue;
            if (FrontHit(e.Root, e, world, rendererPoint, screenPosition, context.RaycastOn, isEntryRoot: true, out var hit))
                return hit;
        }

        return default;
    }

    // HitNode's walk backwards: children last to first before the node itself, so the first hit is the frontmost.
    private bool FrontHit(RectTransform rt, SortEntry entry, Vector2 world, Vector2 rendererPoint, Vector2 screen, bool raycastOn,
        bool isEntryRoot, out RaycastResult hit)
    {
        hit = default;
        if (!rt.gameObject.activeInHierarchy)
            return false;
        if (!isEntryRoot && rt.Canvas is { overrideSorting: true, enabled: true })
            return false;
        if (rt.Raycaster is { } raycaster)
            raycastOn = raycaster.enabled;
        if (rt.Clip is { enabled: true } && !Camera.RendererBounds(rt).Contains(rendererPoint))
            return false;

        var children = rt.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is RectTransform child && FrontHit(child, entry, world, rendererPoint, screen, raycastOn, isEntryRoot: false, out hit))
                return true;
        }

        if (raycastOn && rt.Graphic is { enabled: true, raycastTarget: true } graphic
            && rt.WorldToLocal2D(world, out var local) && graphic.IsRaycastLocationValid(local))
        {
            hit = new RaycastResult(rt.gameObject, graphic, screen, new Vector3(world, 0), 0, entry.LayerEnum, entry.Order);
            return true;
        }

        return false;
    }

    private void DrawNode(RectTransform rt, SortEntry entry, float alpha, RectF clip, bool clipped, bool isEntryRoot)
    {
        if (!rt.gameObject.activeInHierarchy)
            return;
        if (!isEntryRoot && rt.Canvas is { overrideSorting: true, enabled: true })
            return;
        if (rt.Group is { enabled: true } group)
        {
            alpha *= group.alpha;
            if (alpha <= 0f)
                return;
        }

        if (rt.Clip is { enabled: true })
        {
            var box = Camera.RendererBounds(rt);
            clip = clipped ? RectMath.Intersect(clip, box) : box;
            clipped = true;
            if (clip.Width <= 0 || clip.Height <= 0)
                return;
        }

        if (rt.Graphic is { enabled: true } graphic)
        {
            _builder.Begin(graphic, rt.worldMatrix2D * Camera.WorldToRenderer, alpha, clip, clipped, entry.Layer, entry.Order);
            var first = _builder.List.Count;
            try
            {
                graphic.Populate(_builder);
                if (_builder.List.Count > first)
                    ModifyMesh(rt.gameObject, first);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"[UI] drawing '{rt.gameObject.name}'");
            }
        }

        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                DrawNode(child, entry, alpha, clip, clipped, isEntryRoot: false);
        }
    }

    /// <summary>Lets the graphic's enabled mesh modifiers change what it just added.</summary>
    private void ModifyMesh(GameObject go, int first)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier && components[i] is not Behaviour { isActiveAndEnabled: false })
                modifier.ModifyMesh(new UIMesh(_builder.List, first));
        }
    }

    private void HitNode(RectTransform rt, SortEntry entry, Vector2 world, Vector2 rendererPoint, Vector2 screen, bool raycastOn,
        bool isEntryRoot, List<RaycastResult> results, ref int depth)
    {
        if (!rt.gameObject.activeInHierarchy)
            return;
        if (!isEntryRoot && rt.Canvas is { overrideSorting: true, enabled: true })
            return;
        if (rt.Raycaster is { } raycaster)
            raycastOn = raycaster.enabled;
        if (rt.Clip is { enabled: true } && !Camera.RendererBounds(rt).Contains(rendererPoint))
            return;

        if (raycastOn && rt.Graphic is { enabled: true, raycastTarget: true } graphic
            && rt.WorldToLocal2D(world, out var local) && graphic.IsRaycastLocationValid(local))
        {
            results.Add(new RaycastResult(rt.gameObject, graphic, screen, new Vector3(world, 0), depth++, entry.LayerEnum, entry.Order));
        }

        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                HitNode(child, entry, world, rendererPoint, screen, raycastOn, isEntryRoot: false, results, ref depth);
        }
    }

    /// <summary>Alpha, clip and raycaster state that an entry inherits from above its root.</summary>
    private (float Alpha, RectF Clip, bool Clipped, bool RaycastOn) InheritedContext(RectTransform root)
    {
        var alpha = 1f;
        var clip = default(RectF);
        var clipped = false;
        bool? raycast = null;
        for (var t = root.parent as RectTransform; t is not null; t = t.parent as RectTransform)
        {
            if (t.Group is { enabled: true } g)
                alpha *= g.alpha;
            if (t.Clip is { enabled: true })
            {
                var box = Camera.RendererBounds(t);
                clip = clipped ? RectMath.Intersect(clip, box) : box;
                clipped = true;
            }

            if (raycast is null && t.Raycaster is { } r)
                raycast = r.enabled;
        }

        return (alpha, clip, clipped, raycast ?? true);
    }

    private void CollectEntries()
    {
        // The entries depend on the tree's shape alone: while it stays the same, last walk's list (sorted) holds.
        if (_entriesVersion == World.StructureVersion)
            return;
        _entriesVersion = World.StructureVersion;
        _entries.Clear();
        var seq = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas)
                continue;
            var rt = c.rectTransform;
            _entries.Add(new SortEntry(rt, null, (int)c.sortingLayer, c.sortingOrder, seq++));
            CollectUnder(rt, (int)c.sortingLayer, c.sortingOrder, ref seq);
        }

        // A comparison delegate made once: sorting through the comparer object wraps it in a new delegate each time.
        _entries.Sort(SortEntryComparer.Comparison);
    }

    private void CollectUnder(RectTransform rt, int layer, int order, ref int seq)
    {
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.gameObject.activeInHierarchy)
                continue;
            var childLayer = layer;
            var childOrder = order;
            if (child.Canvas is { overrideSorting: true, enabled: true } canvas)
            {
                childLayer = (int)canvas.sortingLayer;
                childOrder = canvas.sortingOrder;
                _entries.Add(new SortEntry(child, null, childLayer, childOrder, seq++));
            }

            if (child.Emitter is { enabled: true } emitter)
                _entries.Add(new SortEntry(child, emitter, childLayer, emitter.sortingOrder, seq++));
            CollectUnder(child, childLayer, childOrder, ref seq);
        }
    }

    private void PlaceRootCanvases()
    {
        // Which canvases are live roots depends on the tree's shape alone (finding a root walks up the parents).
        if (_rootsVersion != World.StructureVersion || _rootsOf != _canvases.Count)
        {
            _rootsVersion = World.StructureVersion;
            _rootsOf = _canvases.Count;
            _roots.Clear();
            foreach (var c in _canvases)
            {
                if (c.isActiveAndEnabled && c.isRootCanvas)
                    _roots.Add(c);
            }
        }

        foreach (var c in _roots)
            PlaceRootCanvas(c);
    }

    private readonly List<Canvas> _roots = [];
    private long _rootsVersion = -1;
    private int _rootsOf = -1;

    private static void PlaceRootCanvas(Canvas c)
    {
        var rt = c.rectTransform;
        rt.anchorMin = new Vector2(0.5f);
        rt.anchorMax = new Vector2(0.5f);
        rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = new Vector2(UICamera.DesignWidth, UICamera.DesignHeight);
        if (rt.parent is null)
        {
            rt.anchoredPosition = Vector2.Zero;
            var k = UICamera.WorldUnitsPerDesignUnit;
            if (rt.localScale != new Vector3(k, k, k))
                rt.localScale = new Vector3(k, k, k);
        }
    }

    protected internal override void OnDestroy()
    {
        if (s_roots.TryGetValue(World, out var r) && ReferenceEquals(r, this))
            s_roots.Remove(World);
    }

    private readonly record struct SortEntry(RectTransform Root, ParticleEmitter? Emitter, int Layer, int Order, int Seq)
    {
        public SortingLayer LayerEnum => (SortingLayer)Layer;
    }

    private sealed class SortEntryComparer : IComparer<SortEntry>
    {
        public static readonly SortEntryComparer Instance = new();

        public static readonly Comparison<SortEntry> Comparison = Instance.Compare;

        public int Compare(SortEntry a, SortEntry b)
        {
            if (a.Layer != b.Layer)
                return a.Layer.CompareTo(b.Layer);
            if (a.Order != b.Order)
                return a.Order.CompareTo(b.Order);
            return a.Seq.CompareTo(b.Seq);
        }
    }
}

/// <summary>Looks at a list <see cref="UIRoot.Render"/> has just built, before it is drawn.</summary>
public interface IDrawListCheck
{
    /// <summary>True when it changed what the list must hold: the list is then built again for this frame.</summary>
    bool Check(UIRoot root);
}
