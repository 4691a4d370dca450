using Spotters.Engine;

namespace Spotters.Game.UI.Views;

/// <summary>A view that can be copied, with hooks on the original and on the copy.</summary>
public abstract class CloneableView : Behaviour
{
    public virtual void OnCloneCreate_Origin()
    {
    }

    public virtual void OnCloneDestroy_Origin()
    {
    }

    public virtual void OnCloneCreate_Clone()
    {
    }

    public virtual void OnCloneDestroy_Clone()
    {
    }

    /// <summary>Copies the first active <typeparamref name="T"/> of the loaded objects under <paramref name="parent"/>,
    /// keeping its world position; null for both when there is none.</summary>
    public static (T? Origin, T? Clone) Clone<T>(Transform parent)
        where T : CloneableView
    {
        var origin = World.Current.FindObjectOfType<T>();
        if (origin is null)
            return (null, null);
        origin.OnCloneCreate_Origin();
        var copy = Objects.Instantiate(origin.gameObject, parent, worldPositionStays: true).GetComponent<T>();
        copy?.OnCloneCreate_Clone();
        return (origin, copy);
    }

    /// <summary>Runs the destroy hooks, the copy's first; the copy's object is left to the caller.</summary>
    public static void DestroyClone<T>((T? Origin, T? Clone) pair)
        where T : CloneableView
    {
        pair.Clone?.OnCloneDestroy_Clone();
        pair.Origin?.OnCloneDestroy_Origin();
    }
}
