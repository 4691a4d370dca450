/*
 * Picks a content command from the first argument, matched case-sensitively, and hands it the
 * remaining arguments. The command's own result becomes the exit code. A missing or unknown
 * command prints the usage and gives 2, while the exception types named in the filter print only
 * their message and give 1.
 */
using Spotters.Content.Art;
using Spotters.Content.Sound;

namespace Spotters.Content;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            return Usage();
        }

        try
        {
            return args[0] switch
            {
                "art" => ArtCommand.Run(args[1..]),
                "sound" => SoundCommand.Run(args[1..]),
                "contact-sheet" => ArtCommand.RunContactSheet(args[1..]),
                _ => Usage(),
            };
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Spotters.Content <art [outDir] | sound [outDir] | contact-sheet [outFile]> [--seed N]");
        return 2;
    }
}
