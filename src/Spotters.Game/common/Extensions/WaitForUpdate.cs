using System.Collections;

namespace Spotters.Game.Common;

/// <summary>A wait that never keeps waiting: a routine that yields it goes on at once.</summary>
public sealed class WaitForUpdate : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => false;

    public void Reset()
    {
    }
}
