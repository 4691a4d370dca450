using Spotters.Engine.Rendering;

namespace Spotters.Engine.UI;

/// <summary>A component beside a graphic that changes the geometry the graphic has just built, at every draw.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}

/// <summary>The items one graphic added to the frame's draw list, to read and change in place.</summary>
public readonly ref struct UIMesh
{
    private readonly DrawList _list;
    private readonly int _start;

    internal UIMesh(DrawList list, int start)
    {
        _list = list;
        _start = start;
    }

    public int Count => _list.Count - _start;

    public ref DrawItem this[int index] => ref _list[_start + index];
}
