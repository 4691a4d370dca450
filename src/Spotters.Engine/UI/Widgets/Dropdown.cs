using System.Numerics;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;

namespace Spotters.Engine.UI;

/// <summary>
/// A drop-down list. Its <see cref="captionText"/> shows the chosen entry; a primary click opens the list below it,
/// drawn above everything on its sorting layer and scrolling when longer than <see cref="listMaxHeight"/>. A click on
/// an entry chooses it and closes the list; a click anywhere else only closes it. <see cref="onValueChanged"/>
/// reports a change of <see cref="value"/> made by a choice or through <see cref="value"/>.
/// </summary>
public sealed class Dropdown : UIBehaviour, IPointerClickHandler
{
    public const int ListSortingOrder = 30000;

    public sealed class OptionData(string text, Sprite? image = null)
    {
        public string text { get; set; } = text;

        public Sprite? image { get; set; } = image;
    }

    private List<OptionData> m_Options = [];
    private int m_Value;
    private Canvas? _list;
    private Canvas? _blocker;

    /// <summary>Shows the chosen entry's text.</summary>
    public Text? captionText { get; set; }

    public List<OptionData> options
    {
        get => m_Options;
        set
        {
            m_Options = value ?? [];
            RefreshShownValue();
        }
    }

    /// <summary>The chosen entry's index (0 when there are none); setting it clamps to the entries.</summary>
    public int value
    {
        get => m_Value;
        set => Set(value, sendCallback: true);
    }

    public bool interactable { get; set; } = true;

    public bool IsExpanded => _list is not null;

    public float itemHeight { get; set; } = 60f;

    public float listMaxHeight { get; set; } = 360f;

    public float itemFontSize { get; set; } = 30f;

    /// <summary>The list's background (9-sliced when given), and the entries' look.</summary>
    public Sprite? listSprite { get; set; }

    public Color listColor { get; set; } = new(0.97f, 0.97f, 0.97f);

    public Color itemColor { get; set; } = new(1, 1, 1, 0);

    public Color selectedItemColor { get; set; } = new(0.75f, 0.87f, 1f);

    public Color itemTextColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    public event Action<int>? onValueChanged;

    public void SetOnlyValueChangedListener(Action<int>? listener) => onValueChanged = listener;

    public void SetValueWithoutNotify(int input) => Set(input, sendCallback: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            m_Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> entries)
    {
        m_Options.AddRange(entries);
        RefreshShownValue();
    }

    /// <summary>Removes every entry; the value goes back to 0.</summary>
    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    /// <summary>The caption shows the chosen entry (nothing when there are no entries).</summary>
    public void RefreshShownValue()
    {
        if (m_Options.Count > 0)
            m_Value = Math.Clamp(m_Value, 0, m_Options.Count - 1);
        if (captionText is { } caption && caption.Alive())
            caption.text = m_Options.Count > 0 ? m_Options[m_Value].text : string.Empty;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Primary)
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the list (when active, interactable and holding entries).</summary>
    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || !interactable || m_Options.Count == 0)
            return;
        var (layer, rootCanvas) = SortingOf();
        _blocker = UIFactory.SortedCanvas("Blocker", rootCanvas.rectTransform, layer, ListSortingOrder - 1);
        _blocker.gameObject.AddComponent<Image>().color = Color.Clear;
        _blocker.gameObject.AddComponent<ClickRelay>().Clicked = Hide;

        // Under the root canvas, so no clip around the drop-down (a scroll view it sits in) cuts the list.
        _list = UIFactory.SortedCanvas("Dropdown List", rootCanvas.rectTransform, layer, ListSortingOrder);
        var height = Math.Min(listMaxHeight, m_Options.Count * itemHeight);
        var r = rectTransform.rect;
        var rootRt = rootCanvas.rectTransform;
        var bottomLeft = rootRt.InverseTransformPoint(rectTransform.TransformPoint(new Vector3(r.xMin, r.yMin, 0)));
        var bottomRight = rootRt.InverseTransformPoint(rectTransform.TransformPoint(new Vector3(r.xMax, r.yMin, 0)));
        var view = UIFactory.ScrollView<ScrollRect>("List", _list.rectTransform, new Vector2(bottomRight.X - bottomLeft.X, height));
        view.horizontal = false;
        var rt = view.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(bottomLeft.X - rootRt.rect.center.X, bottomLeft.Y - rootRt.rect.center.Y);
        var background = view.gameObject.AddComponent<Image>();
        background.sprite = listSprite;
        background.type = ImageType.Sliced;
        background.color = listColor;
        view.content!.sizeDelta = new Vector2(0, m_Options.Count * itemHeight);
        for (var i = 0; i < m_Options.Count; i++)
            AddItem(view.content, i);
        ScrollToValue(view, height);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        Remove(ref _list);
        Remove(ref _blocker);
    }

    protected internal override void OnDisable() => Hide();

    protected internal override void OnDestroy()
    {
        Hide();
        base.OnDestroy();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        m_Options = [.. m_Options.Select(o => new OptionData(o.text, o.image))];
        _list = null;
        _blocker = null;
    }

    private void Set(int input, bool sendCallback)
    {
        if (m_Options.Count == 0)
            return;
        var next = Math.Clamp(input, 0, m_Options.Count - 1);
        if (next == m_Value)
            return;
        m_Value = next;
        RefreshShownValue();
        if (!sendCallback)
            return;
        try
        {
            onValueChanged?.Invoke(m_Value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Dropdown] '{gameObject.name}' onValueChanged");
        }
    }

    private void AddItem(RectTransform content, int index)
    {
        var option = m_Options[index];
        var row = UIFactory.Image("Item " + index, content, null, index == m_Value ? selectedItemColor : itemColor);
        var rt = row.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, itemHeight);
        rt.anchoredPosition = new Vector2(0, -index * itemHeight);
        var left = 16f;
        if (option.image is { } sprite)
        {
            var icon = UIFactory.Image("Item Image", rt, sprite);
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(itemHeight - 12, itemHeight - 12));
            left += itemHeight;
        }

        var label = UIFactory.Label("Item Label", rt, option.text, itemFontSize, TextAlignment.MiddleLeft, itemTextColor);
        label.wrap = false;
        label.rectTransform.Stretch().offsetMin = new Vector2(left, 0);
        row.gameObject.AddComponent<ClickRelay>().Clicked = () =>
        {
            Hide();
            value = index;
        };
    }

    /// <summary>Opens the list with the chosen entry in view.</summary>
    private void ScrollToValue(ScrollRect view, float height)
    {
        var overflow = (m_Options.Count * itemHeight) - height;
        if (overflow <= 0)
            return;
        var top = Math.Clamp((m_Value * itemHeight) - ((height - itemHeight) / 2), 0, overflow);
        view.verticalNormalizedPosition = 1 - (top / overflow);
    }

    /// <summary>The sorting layer this drop-down draws in, and the root canvas the blocker covers.</summary>
    private (SortingLayer Layer, Canvas Root) SortingOf()
    {
        SortingLayer? layer = null;
        Canvas? root = null;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is not { } c)
                continue;
            if (layer is null && (c.overrideSorting || c.isRootCanvas))
                layer = c.sortingLayer;
            root = c;
        }

        return root is null
            ? throw new InvalidOperationException($"Dropdown '{gameObject.name}' is not under a canvas")
            : (layer ?? root.sortingLayer, root);
    }

    // Deferred: the list may be closing from inside a click on one of its own entries.
    private static void Remove(ref Canvas? canvas)
    {
        if (canvas is not null && canvas.Alive())
            Objects.Destroy(canvas.gameObject);
        canvas = null;
    }

    /// <summary>Turns a click on its element into a call (list entries and the blocker).</summary>
    private sealed class ClickRelay : Behaviour, IPointerClickHandler
    {
        public Action? Clicked { get; set; }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (eventData.button == PointerButton.Primary)
                Clicked?.Invoke();
        }
    }
}
