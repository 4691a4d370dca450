using Spotters.Engine;

namespace Spotters.Game.UI.Binding;

/// <summary>
/// The elements a template's code needs, in a fixed order; a dialog's <c>GetBindComponents</c> reads them by
/// position. Template builders fill the list with <see cref="Bind{T}"/>. A copy of the template reads its own
/// elements, not the template's.
/// </summary>
public sealed class ComponentAutoBindTool : Component
{
    public const string InvalidIndexError = "索引无效";
    public const string InvalidTypeError = "类型无效";

    public List<Component> m_BindComs = [];

    /// <summary>Appends an element and returns it, for template builders.</summary>
    public T Bind<T>(T element)
        where T : Component
    {
        m_BindComs.Add(element);
        return element;
    }

    /// <summary>The element at <paramref name="index"/> as a <typeparamref name="T"/>; null, with a logged error,
    /// for a position past the end or an element of another kind or no longer alive.</summary>
    public T? GetBindComponent<T>(int index)
        where T : class
    {
        if (index < 0 || index >= m_BindComs.Count)
        {
            Log.Error(InvalidIndexError);
            return null;
        }

        if (m_BindComs[index] is not T typed || !m_BindComs[index].Alive())
        {
            Log.Error(InvalidTypeError);
            return null;
        }

        return typed;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        var original = (ComponentAutoBindTool)source;
        m_BindComs = new List<Component>(original.m_BindComs.Count);
        foreach (var element in original.m_BindComs)
            m_BindComs.Add(CopyOf(element, original.gameObject, gameObject)!);
    }

    /// <summary>The component of the copied tree at the same place as <paramref name="element"/> in the source tree;
    /// an element outside the template stays shared.</summary>
    private static Component? CopyOf(Component? element, GameObject sourceRoot, GameObject copyRoot)
    {
        if (element is null || !element.Alive())
            return element;
        Span<int> path = stackalloc int[64];
        var depth = 0;
        var t = element.transform;
        while (!ReferenceEquals(t, sourceRoot.transform))
        {
            if (t.parent is null || depth == path.Length)
                return element;
            path[depth++] = t.GetSiblingIndex();
            t = t.parent;
        }

        var copy = copyRoot.transform;
        for (var i = depth - 1; i >= 0; i--)
        {
            if (path[i] >= copy.childCount)
                return element;
            copy = copy.GetChild(path[i]);
        }

        var sourceComponents = element.gameObject.Components;
        var index = 0;
        for (var i = 0; i < sourceComponents.Count && !ReferenceEquals(sourceComponents[i], element); i++)
        {
            if (sourceComponents[i].GetType() == element.GetType())
                index++;
        }

        var seen = 0;
        foreach (var c in copy.gameObject.Components)
        {
            if (c.GetType() != element.GetType())
                continue;
            if (seen++ == index)
                return c;
        }

        return element;
    }
}
