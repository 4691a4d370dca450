namespace Spotters.Content.Art;

internal static class StyleSheets
{
    public static void Write(string dir, int seed) => _ = (dir, seed);
}
