/*
 * Reads the command-line options, makes one AssetPack.Pack call and turns the outcome into an exit
 * code: 0 when the pack succeeds, 1 when it throws one of the exception types caught at the end,
 * and 2 when the arguments are unusable. Errors and usage go to standard error.
 */
using System.Globalization;
using Spotters.AssetPacker;

// The build step: packs the committed assets into the bundles the game ships with.
string? project = null;
string? output = null;
var platform = AssetPack.DefaultPlatform;
for (var i = 0; i < args.Length; i++)
{
    // Null for the last argument, so a trailing "--out" with no value fails its case guard and
    // ends in the default branch.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--project" when value is not null:
            project = value;
            i++;
            break;
        case "--out" when value is not null:
            output = value;
            i++;
            break;
        case "--platform" when value is not null:
            platform = value;
            i++;
            break;
        default:
            Console.Error.WriteLine($"Spotters.AssetPacker: unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: Spotters.AssetPacker --project ROOT --out DIR [--platform NAME]");
            return 2;
    }
}

if (project is null || output is null)
{
    Console.Error.WriteLine("usage: Spotters.AssetPacker --project ROOT --out DIR [--platform NAME]");
    return 2;
}

try
{
    var result = AssetPack.Pack(project, output, platform);
    // The integer division rounds down, so 1536 bytes print as 1 KiB.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"packed {result.Assets} assets into {result.Bundles} bundles ({result.Bytes / 1024} KiB) in {output}"));
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"Spotters.AssetPacker: {e.Message}");
    return 1;
}
