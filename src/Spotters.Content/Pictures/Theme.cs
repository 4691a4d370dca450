using SkiaSharp;

namespace Spotters.Content.Pictures;

public enum Theme
{
    Countryside,
    Street,
    KitchenTable,
    LivingRoom,
    Underwater,
    Space,
    Garden,
    Beach,
}

/// <summary>A theme paints its backdrop and composes the objects of one scene.</summary>
public abstract class ThemeBuilder
{
    public abstract PictureType PictureType { get; }

    public abstract void DrawBackdrop(SKCanvas canvas, int width, int height, SeededRandom random);

    /// <summary>Places the scene's objects. Harder tiers (1..3) get more, smaller objects.</summary>
    public abstract void Compose(Composer composer);
}

public static class Themes
{
    private static readonly Dictionary<Theme, ThemeBuilder> Builders = new()
    {
        [Theme.Countryside] = new CountrysideTheme(),
        [Theme.Street] = new StreetTheme(),
        [Theme.KitchenTable] = new KitchenTableTheme(),
        [Theme.LivingRoom] = new LivingRoomTheme(),
        [Theme.Underwater] = new UnderwaterTheme(),
        [Theme.Space] = new SpaceTheme(),
        [Theme.Garden] = new GardenTheme(),
        [Theme.Beach] = new BeachTheme(),
    };

    public static ThemeBuilder Get(Theme theme) => Builders[theme];

    public static IReadOnlyList<Theme> All { get; } = Enum.GetValues<Theme>();
}

/// <summary>Cheerful colour sets shared by the themes.</summary>
internal static class Palette
{
    public static readonly SKColor[] Bright =
    [
        new(0xE8, 0x4A, 0x4A), new(0xF5, 0x9E, 0x2E), new(0xF7, 0xD0, 0x3C), new(0x5C, 0xBF, 0x4E), new(0x3D, 0xA5, 0xD9),
        new(0x7A, 0x5C, 0xD6), new(0xE8, 0x6B, 0xB8), new(0x2F, 0xB5, 0xA5),
    ];

    public static readonly SKColor[] Soft =
    [
        new(0xF3, 0xA6, 0x9B), new(0xF8, 0xCB, 0x7E), new(0xB5, 0xDB, 0x8C), new(0x9C, 0xCB, 0xEB), new(0xC8, 0xB0, 0xEA),
        new(0xF2, 0xB3, 0xD6), new(0xFF, 0xE8, 0x9A),
    ];

    public static readonly SKColor[] Greens = [new(0x4C, 0xAF, 0x50), new(0x3E, 0x9B, 0x47), new(0x6C, 0xC0, 0x4A), new(0x2E, 0x8B, 0x57)];
}

/// <summary>Places objects on a scene with little overlap, drawing sizes and colours from the scene's random source.</summary>
public sealed class Composer
{
    private readonly List<SceneObject> _objects = [];

    public Composer(int width, int height, int tier, SeededRandom random)
    {
        Width = width;
        Height = height;
        Tier = tier;
        Random = random;
        Unit = MathF.Sqrt(width * height) / 100f * (tier switch { 1 => 1.18f, 2 => 1f, _ => 0.84f });
    }

    public int Width { get; }

    public int Height { get; }

    public int Tier { get; }

    public SeededRandom Random { get; }

    /// <summary>Size unit: a hundredth of the picture's geometric mean side, smaller for harder tiers.</summary>
    public float Unit { get; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>How many objects of a group to place: harder tiers fill the scene more.</summary>
    public int Count(int easy) => easy + (Tier - 1) * Math.Max(1, easy / 2);

    public SceneObject Add(PropKind kind, float x, float y, float w, float h, SKColor color, SKColor accent, float depth, ShadowStyle shadow = ShadowStyle.Ground, bool fixedPiece = false, float rotation = 0, bool? flip = null, bool? shine = null)
    {
        var traits = Props.TraitsOf(kind);
        var o = new SceneObject
        {
            Id = _objects.Count + 1,
            Kind = kind,
            X = x,
            Y = y,
            W = w,
            H = h,
            Color = color,
            Accent = accent,
            Depth = depth,
            Shadow = shadow,
            Fixed = fixedPiece,
            Rotation = rotation,
            Flip = flip ?? (traits.HasFlag(PropTraits.Asymmetric) && Random.Chance(0.5f)),
            Shine = shine ?? (traits.HasFlag(PropTraits.Glossy) && Random.Chance(0.75f)),
            Variant = Random.Next(0, 6),
        };
        _objects.Add(o);
        return o;
    }

    /// <summary>
    /// Scatters up to <paramref name="count"/> objects in a region (fractions of the picture), each with
    /// a size of <paramref name="size"/> units scaled by a random factor, keeping overlap with earlier scattered objects small.
    /// </summary>
    public void Scatter(PropKind kind, int count, SKRect region, float size, float aspect, IReadOnlyList<SKColor> colors, IReadOnlyList<SKColor> accents, Func<float, float>? depthOf = null, ShadowStyle shadow = ShadowStyle.Ground, float perspective = 0, float maxRotation = 0)
    {
        for (var i = 0; i < count; i++)
        {
            for (var attempt = 0; attempt < 40; attempt++)
            {
                var fy = Random.Range(region.Top, region.Bottom);
                var scale = Random.Range(0.85f, 1.15f) * (1 + (perspective * (fy - 0.5f)));
                var w = size * Unit * scale;
                var h = w * aspect;
                var x = Random.Range(region.Left * Width, region.Right * Width);
                var y = fy * Height;
                var rect = new SKRect(x - (w / 2), y - (h / 2), x + (w / 2), y + (h / 2));
                if (rect.Left < 4 || rect.Right > Width - 4 || rect.Top < 4 || rect.Bottom > Height - 4)
                {
                    continue;
                }

                if (_objects.Any(o => !o.Fixed && Overlap(o.Bounds, rect) > 0.12f))
                {
                    continue;
                }

                Add(kind, x, y, w, h, Random.Pick(colors), Random.Pick(accents), depthOf?.Invoke(y + (h / 2)) ?? (y + (h / 2)), shadow, rotation: maxRotation > 0 ? Random.Range(-maxRotation, maxRotation) : 0);
                break;
            }
        }
    }

    private static float Overlap(SKRect a, SKRect b)
    {
        var i = SKRect.Intersect(a, b);
        if (i.IsEmpty)
        {
            return 0;
        }

        return i.Width * i.Height / MathF.Min(a.Width * a.Height, b.Width * b.Height);
    }
}
