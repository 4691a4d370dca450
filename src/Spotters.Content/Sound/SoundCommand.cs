/*
 * Writes the clips and manifest to the given folder, or to the repository's resources when none is
 * given; RepoPaths throws if no repository is found.
 */
using Spotters.Content.Art;

namespace Spotters.Content.Sound;

/// <summary>`sound [outDir] [--seed N]`.</summary>
internal static class SoundCommand
{
    public static int Run(string[] args)
    {
        var (path, seed) = ArtCommand.Parse(args);
        var outDir = path ?? RepoPaths.GameResources();
        var count = SoundGenerator.Generate(outDir, seed);
        Console.WriteLine($"Synthesised {count} clips into {Path.Combine(outDir, SoundGenerator.Folder)} (seed {seed}).");
        return 0;
    }
}
