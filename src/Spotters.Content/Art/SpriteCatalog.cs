/*
 * Collects sprite definitions and animations in the order in which they are added. Build creates
 * the catalog with its seed, so the art groups can read it, and then lets them register one after
 * another; their call order fixes the order of Sprites. Add stores the drawing delegate without
 * calling it, which makes building the catalog separate from rendering.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The ordered list of every sprite, filled by the art groups; the order is the manifest's and the contact sheet's.</summary>
internal sealed class SpriteCatalog
{
    private readonly List<SpriteDef> _sprites = [];
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private readonly List<SpriteAnimation> _animations = [];

    public SpriteCatalog(int seed) => Seed = seed;

    public int Seed { get; }

    public IReadOnlyList<SpriteDef> Sprites => _sprites;

    public IReadOnlyList<SpriteAnimation> Animations => _animations;

    /// <summary>
    /// Stays null until it is assigned, so readers must allow for a catalog without it.
    /// </summary>
    public TextSpriteTable? TextSprites { get; set; }

    public SpriteDef Add(string name, string folder, int width, int height, Action<SKCanvas> draw, SliceBorder? border = null, string? fileName = null)
    {
        // The name is claimed before the definition is stored, so a duplicate throws and leaves
        // the list unchanged. The comparison is ordinal, so names that differ only in case count
        // as different sprites.
        if (!_names.Add(name))
        {
            throw new InvalidOperationException($"Sprite '{name}' is drawn twice.");
        }

        var def = new SpriteDef(name, folder, width, height, draw) { Border = border, FileName = fileName };
        _sprites.Add(def);
        return def;
    }

    public void AddAnimation(SpriteAnimation animation) => _animations.Add(animation);

    /// <summary>Every sprite of the game, in a fixed order.</summary>
    public static SpriteCatalog Build(int seed)
    {
        var catalog = new SpriteCatalog(seed);
        PanelArt.Register(catalog);
        ButtonArt.Register(catalog);
        IconArt.Register(catalog);
        CoinArt.Register(catalog);
        StarArt.Register(catalog);
        ChestArt.Register(catalog);
        TrophyArt.Register(catalog);
        PlayArt.Register(catalog);
        CharacterArt.Register(catalog);
        AvatarArt.Register(catalog);
        PropArt.Register(catalog);
        MapArt.Register(catalog);
        ParticleArt.Register(catalog);
        CutSceneArt.Register(catalog);
        TextSpriteArt.Register(catalog);
        return catalog;
    }
}
