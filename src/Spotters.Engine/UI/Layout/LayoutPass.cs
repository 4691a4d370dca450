namespace Spotters.Engine.UI;

/// <summary>Runs the layout controllers: measuring deepest first, then placing shallowest first.</summary>
internal sealed class LayoutPass
{
    private readonly List<ILayoutController> _controllers = [];
    private readonly List<(int Depth, int Index, ILayoutController Controller)> _sorted = [];

    // The order depends on the controllers and the tree's shape alone: kept while neither changes.
    private long _sortedVersion = -1;

    public void Add(ILayoutController c)
    {
        if (!_controllers.Contains(c))
        {
            _controllers.Add(c);
            _sortedVersion = -1;
        }
    }

    public void Remove(ILayoutController c)
    {
        if (_controllers.Remove(c))
            _sortedVersion = -1;
    }

    /// <summary>Runs the controllers; <paramref name="structureVersion"/> is the world's, so the order is sorted again
    /// only after the tree changed.</summary>
    public void Run(long structureVersion)
    {
        if (_controllers.Count == 0)
            return;
        if (_sortedVersion != structureVersion)
        {
            _sortedVersion = structureVersion;
            Sort();
        }

        for (var i = _sorted.Count - 1; i >= 0; i--)
            Guard(_sorted[i].Controller, measure: true);
        for (var i = 0; i < _sorted.Count; i++)
            Guard(_sorted[i].Controller, measure: false);
    }

    private void Sort()
    {
        _sorted.Clear();
        for (var i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!c.isActiveAndEnabled)
                continue;
            var depth = 0;
            for (var t = c.rectTransform.parent; t is not null; t = t.parent)
                depth++;
            _sorted.Add((depth, i, c));
        }

        _sorted.Sort(DepthComparer.Comparison);
    }

    private static void Guard(ILayoutController c, bool measure)
    {
        try
        {
            if (measure)
                c.CalculateLayout();
            else
                c.SetLayout();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Layout] {c.GetType().Name}");
        }
    }

    private sealed class DepthComparer : IComparer<(int Depth, int Index, ILayoutController Controller)>
    {
        public static readonly DepthComparer Instance = new();

        // Made once: sorting through the comparer object wraps it in a new delegate each time.
        public static readonly Comparison<(int Depth, int Index, ILayoutController Controller)> Comparison = Instance.Compare;

        // Groups before fitters at the same depth, so a fitter measures a group that has measured itself.
        public int Compare((int Depth, int Index, ILayoutController Controller) a, (int Depth, int Index, ILayoutController Controller) b)
        {
            if (a.Depth != b.Depth)
                return a.Depth.CompareTo(b.Depth);
            var ka = a.Controller is LayoutGroup ? 1 : 0;
            var kb = b.Controller is LayoutGroup ? 1 : 0;
            if (ka != kb)
                return ka.CompareTo(kb);
            return a.Index.CompareTo(b.Index);
        }
    }
}
