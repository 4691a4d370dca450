using System.Numerics;

namespace Spotters.Engine.UI;

/// <summary>
/// A vertical list of <see cref="itemCount"/> rows of one height in which only the visible rows exist: rows are
/// made from <see cref="rowTemplate"/> on demand, reused as they scroll out, and filled by <see cref="renderItem"/>
/// (row object, item index) whenever a row shows a new index.
/// </summary>
public sealed class RecyclingListView : ScrollRect
{
    private List<(RectTransform Row, int Index)> _active = [];
    private Stack<RectTransform> _pool = new();
    private int _itemCount;
    private bool _dirty = true;

    public RectTransform? rowTemplate { get; set; }

    public float rowHeight { get; set; } = 100f;

    public float spacing { get; set; }

    public Action<GameObject, int>? renderItem { get; set; }

    /// <summary>Raised when a drag of the list begins and when it ends.</summary>
    public Action? onBeginDragEvent { get; set; }

    public Action? onEndDragEvent { get; set; }

    /// <summary>The first and last item index the view covers (first greater than last for an empty list).</summary>
    public (int First, int Last) VisibleRange
    {
        get
        {
            if (content is null)
                return (0, -1);
            var step = rowHeight + spacing;
            var top = content.anchoredPosition.Y;
            var first = Math.Max(0, (int)MathF.Floor(top / step));
            var last = Math.Min(_itemCount - 1, (int)MathF.Floor((top + viewRect.rect.height) / step));
            return (first, last);
        }
    }

    public int itemCount
    {
        get => _itemCount;
        set
        {
            _itemCount = Math.Max(0, value);
            _dirty = true;
            UpdateRows();
        }
    }

    /// <summary>Rows currently shown, for tests and look-ups.</summary>
    public int ActiveRowCount => _active.Count;

    /// <summary>The row showing <paramref name="index"/>, when it is visible.</summary>
    public GameObject? GetRow(int index)
    {
        foreach (var (row, i) in _active)
        {
            if (i == index)
                return row.gameObject;
        }

        return null;
    }

    /// <summary>Renders every visible row again (after the data changed).</summary>
    public void Refresh()
    {
        _dirty = true;
        UpdateRows();
    }

    /// <summary>Puts row <paramref name="index"/> at the top of the view (clamped at the end of the list).</summary>
    public void ScrollToIndex(int index)
    {
        if (content is null)
            return;
        StopMovement();
        var y = Math.Clamp(index, 0, Math.Max(0, _itemCount - 1)) * (rowHeight + spacing);
        MoveContentTo(new Vector2(content.anchoredPosition.X, y));
        UpdateRows();
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        onBeginDragEvent?.Invoke();
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        onEndDragEvent?.Invoke();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // Rows of the original stay with it; the copy builds its own.
        _active = [];
        _pool = new Stack<RectTransform>();
        _dirty = true;
    }

    protected internal override void Start()
    {
        horizontal = false;
        UpdateRows();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        UpdateRows();
    }

    private void UpdateRows()
    {
        if (content is null || rowTemplate is null)
            return;
        var step = rowHeight + spacing;
        var height = MathF.Max(0, (_itemCount * step) - spacing);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(content.sizeDelta.X, height);

        var top = content.anchoredPosition.Y;
        var viewHeight = viewRect.rect.height;
        var first = Math.Max(0, (int)MathF.Floor(top / step));
        var last = Math.Min(_itemCount - 1, (int)MathF.Floor((top + viewHeight) / step));

        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var (row, index) = _active[i];
            if (index < first || index > last || index >= _itemCount)
            {
                row.gameObject.SetActive(false);
                _pool.Push(row);
                _active.RemoveAt(i);
            }
        }

        for (var index = first; index <= last; index++)
        {
            var found = -1;
            for (var i = 0; i < _active.Count; i++)
            {
                if (_active[i].Index == index)
                {
                    found = i;
                    break;
                }
            }

            if (found >= 0)
            {
                if (_dirty)
                    Render(_active[found].Row, index);
                continue;
            }

            var row = _pool.Count > 0 ? _pool.Pop() : NewRow();
            row.gameObject.SetActive(true);
            row.anchorMin = new Vector2(0, 1);
            row.anchorMax = new Vector2(1, 1);
            row.pivot = new Vector2(0.5f, 1);
            row.sizeDelta = new Vector2(0, rowHeight);
            row.anchoredPosition = new Vector2(0, -index * step);
            _active.Add((row, index));
            Render(row, index);
        }

        _dirty = false;
    }

    private RectTransform NewRow()
    {
        var go = Objects.Instantiate(rowTemplate!.gameObject, content);
        go.name = rowTemplate.gameObject.name;
        return (RectTransform)go.transform;
    }

    private void Render(RectTransform row, int index)
    {
        try
        {
            renderItem?.Invoke(row.gameObject, index);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[List] row {index}");
        }
    }
}
