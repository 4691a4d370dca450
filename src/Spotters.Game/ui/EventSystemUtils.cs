using Spotters.Engine.UI;

namespace Spotters.Game.UI;

public static class EventSystemUtils
{
    private static List<RaycastResult>? s_rayCastResult;

    /// <summary>Every element under the pointer, frontmost first, in one shared list that the next call overwrites.</summary>
    public static List<RaycastResult> rayCastResult => s_rayCastResult ??= [];

    public static List<RaycastResult> GetRayCastAll(PointerEventData data)
    {
        var list = rayCastResult;
        data.eventSystem.RaycastAll(data, list);
        return list;
    }

    /// <summary>Runs the handler on the frontmost element under the pointer other than the one the event was
    /// delivered to (exactly there, no bubbling); nothing when there is none.</summary>
    public static void PassEvent<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        var results = new List<RaycastResult>();
        data.eventSystem.RaycastAll(data, results);
        var current = data.eventTarget ?? data.pointerCurrentRaycast.gameObject;
        foreach (var r in results)
        {
            if (ReferenceEquals(r.gameObject, current))
                continue;
            ExecuteEvents.Execute(r.gameObject, data, function);
            return;
        }
    }
}
