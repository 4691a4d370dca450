namespace Spotters.Game.UI.Dialogs;

/// <summary>The dialogs this framework ships itself (the toast and the stand-ins its functions open).</summary>
internal static class BuiltInDialogs
{
    private static int s_added;

    public static void Add()
    {
        if (Interlocked.Exchange(ref s_added, 1) == 1)
            return;
    }
}
