namespace Spotters.Content.Sound;

internal static class SoundCommand
{
    public static int Run(string[] args) => args.Length;
}
