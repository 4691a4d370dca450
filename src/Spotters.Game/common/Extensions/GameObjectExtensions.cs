using Spotters.Engine;

namespace Spotters.Game.Common;

public static class GameObjectExtensions
{
    /// <summary>Changes the active flag only when it differs, so an unchanged state sends no enable or disable.</summary>
    public static void SetActiveEx(this GameObject go, bool active)
    {
        if (go.activeSelf != active)
            go.SetActive(active);
    }

    public static T GetOrAddComponent<T>(this GameObject go)
        where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    public static Component GetOrAddComponent(this GameObject go, Type type) =>
        go.GetComponent(type) ?? go.AddComponent(type);

    /// <summary>Sets <paramref name="layer"/> on the object and every descendant, inactive ones included.</summary>
    public static void SetLayerRecursively(this GameObject go, int layer)
    {
        go.layer = layer;
        foreach (var child in go.transform.Children)
            child.gameObject.SetLayerRecursively(layer);
    }
}
