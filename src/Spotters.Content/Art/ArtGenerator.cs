/*
 * Turns the sprite catalog built for a seed into PNG bytes and a JSON manifest. Generate clears
 * old PNGs under Art, renders in parallel, then writes the sprites one by one and the manifest
 * last. Each sprite passes through Render, which hands a new bitmap to Encode, which disposes it.
 * RenderPng, Manifest and SpriteNames rebuild the catalog from the seed and touch no files.
 */
using System.Text.Json;
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Draws the catalog into PNG files under the game-resources folder and writes the art manifest.</summary>
public static class ArtGenerator
{
    /// <summary>The path the game loads resources by; manifest paths start with it.</summary>
    public const string ResourceRoot = "Assets/GameResources";

    /// <summary>
    /// Relative to the output folder, unlike the sprite paths inside the manifest, which start with
    /// ResourceRoot.
    /// </summary>
    public const string ManifestPath = "Art/art_manifest.json";

    /// <summary>
    /// Used when the command line gives no "--seed".
    /// </summary>
    public const int DefaultSeed = 6;

    /// <summary>Renders every sprite and writes them with the manifest; returns the number of sprites.</summary>
    public static int Generate(string outDir, int seed)
    {
        var catalog = SpriteCatalog.Build(seed);
        var artDir = Path.Combine(outDir, "Art");
        if (Directory.Exists(artDir))
        {
            // Renamed sprites must not linger as stale files next to the manifest.
            foreach (var stale in Directory.EnumerateFiles(artDir, "*.png", SearchOption.AllDirectories))
            {
                File.Delete(stale);
            }
        }

        var sprites = catalog.Sprites;
        // One slot per sprite: each parallel worker writes only its own index, so no lock is
        // needed and the order in which workers finish does not matter.
        var encoded = new byte[sprites.Count][];
        // Sprite draw callbacks run at the same time on several threads here, so they must not
        // change state they share.
        Parallel.For(0, sprites.Count, i => encoded[i] = Encode(Render(sprites[i])));
        for (var i = 0; i < sprites.Count; i++)
        {
            var file = Path.Combine(outDir, sprites[i].RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, encoded[i]);
        }

        var manifest = Path.Combine(outDir, ManifestPath);
        Directory.CreateDirectory(Path.GetDirectoryName(manifest)!);
        File.WriteAllBytes(manifest, ManifestJson(catalog));
        return sprites.Count;
    }

    /// <summary>The PNG bytes of the named sprites, for checks that do not need files.</summary>
    public static IReadOnlyDictionary<string, byte[]> RenderPng(int seed, IEnumerable<string> names)
    {
        var catalog = SpriteCatalog.Build(seed);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        // Names the catalog does not hold are left out of the result without an error, so a caller
        // has to check for the ones it needs.
        return catalog.Sprites.Where(s => wanted.Contains(s.Name)).ToDictionary(s => s.Name, s => Encode(Render(s)), StringComparer.Ordinal);
    }

    /// <summary>The names of every sprite, in catalog order.</summary>
    /// <summary>The manifest text <see cref="Generate"/> writes for the seed; it depends on the catalog only, not on the pixels.</summary>
    internal static byte[] Manifest(int seed) => ManifestJson(SpriteCatalog.Build(seed));

    /// <summary>
    /// Builds the whole catalog to read the names, but renders nothing.
    /// </summary>
    public static IReadOnlyList<string> SpriteNames(int seed) => [.. SpriteCatalog.Build(seed).Sprites.Select(s => s.Name)];

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; passing it to Encode does that.
    /// </summary>
    internal static SKBitmap Render(SpriteDef sprite)
    {
        var bitmap = new SKBitmap(new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // Draw callbacks rely on a transparent start, as whatever they leave unpainted stays
        // see-through in the PNG.
        canvas.Clear(SKColors.Transparent);
        sprite.Draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// Takes ownership of the bitmap and disposes it even if encoding throws. Use Png instead when
    /// the bitmap is still needed afterwards.
    /// </summary>
    internal static byte[] Encode(SKBitmap bitmap)
    {
        using (bitmap)
        {
            return Png(bitmap);
        }
    }

    /// <summary>PNG bytes at the strongest compression; the encoder writes no time stamp, so equal pixels give equal bytes.</summary>
    internal static byte[] Png(SKBitmap bitmap)
    {
        // The pixmap is a view of the bitmap's own memory, so the bitmap must stay alive until the
        // encoding is done. PeekPixels gives null when there are no pixels to read.
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("A bitmap has no pixels.");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed.");
        return data.ToArray();
    }

    /// <summary>
    /// Writes everything in catalog order and adds no time or machine data, so the same catalog
    /// gives the same bytes.
    /// </summary>
    private static byte[] ManifestJson(SpriteCatalog catalog)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; the newline added
        // after the block would otherwise land before the last of the JSON.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteNumber("seed", catalog.Seed);
            json.WriteString("root", ResourceRoot);
            json.WriteStartObject("sprites");
            foreach (var s in catalog.Sprites)
            {
                json.WriteStartObject(s.Name);
                json.WriteString("path", $"{ResourceRoot}/{s.RelativePath}");
                // Keeps the last folder segment: "Art/Avatars" gives "Avatars". Without a slash,
                // LastIndexOf returns -1 and the slice starts at 0, keeping the whole name.
                json.WriteString("group", s.Folder[(s.Folder.LastIndexOf('/') + 1)..]);
                json.WriteNumber("width", s.Width);
                json.WriteNumber("height", s.Height);
                // Sprites without a border get no "border" key at all, so readers must treat it as
                // optional.
                if (s.Border is not null)
                {
                    json.WriteStartObject("border");
                    var b = s.Border;
                    json.WriteNumber("left", b.Left);
                    json.WriteNumber("top", b.Top);
                    json.WriteNumber("right", b.Right);
                    json.WriteNumber("bottom", b.Bottom);
                    json.WriteEndObject();
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteStartObject("animations");
            foreach (var a in catalog.Animations)
            {
                json.WriteStartObject(a.Name);
                json.WriteNumber("framesPerSecond", a.FramesPerSecond);
                json.WriteStartArray("frames");
                foreach (var f in a.Frames)
                {
                    json.WriteStringValue(f);
                }

                json.WriteEndArray();
                json.WriteStartArray("positions");
                // Each position becomes a two-element array, x before y.
                foreach (var (x, y) in a.Positions)
                {
                    json.WriteStartArray();
                    json.WriteNumberValue(x);
                    json.WriteNumberValue(y);
                    json.WriteEndArray();
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndObject();
            // The whole "textSprites" object is absent when the catalog has none.
            if (catalog.TextSprites is { } t)
            {
                json.WriteStartObject("textSprites");
                json.WriteString("sprite", t.SpriteName);
                json.WriteNumber("cellSize", t.CellSize);
                json.WriteStartArray("names");
                foreach (var n in t.Names)
                {
                    json.WriteStringValue(n);
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
