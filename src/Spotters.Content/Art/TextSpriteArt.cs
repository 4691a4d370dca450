using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The inline sprite sheet of rich text (`&lt;sprite=N&gt;`): one row of 64 px cells drawn from the icons, so that
/// text icons match the big ones. Index 3 is the score star, 4 the coin and 5 the key, as the screens' texts use them.</summary>
internal static class TextSpriteArt
{
    public const int Cell = 64;
    private const string Folder = "Art/Text";

    public static readonly string[] Cells = ["icon_hint", "icon_clock", "icon_exp", "icon_star_full", "icon_coin", "icon_key", "Trophy1", "icon_video"];

    public static void Register(SpriteCatalog catalog)
    {
        var sources = Cells.Select(name => catalog.Sprites.Single(s => string.Equals(s.Name, name, StringComparison.Ordinal))).ToArray();
        catalog.Add("text_sprites", Folder, Cell * Cells.Length, Cell, c =>
        {
            for (var i = 0; i < sources.Length; i++)
            {
                var source = sources[i];
                var scale = (Cell - 2f) / Math.Max(source.Width, source.Height);
                c.Save();
                c.Translate((i * Cell) + ((Cell - (source.Width * scale)) / 2), (Cell - (source.Height * scale)) / 2);
                c.Scale(scale);
                c.ClipRect(new SKRect(0, 0, source.Width, source.Height));
                source.Draw(c);
                c.Restore();
            }
        });
        catalog.TextSprites = new TextSpriteTable("text_sprites", Cell, [.. Cells.Select(n => n.Replace("icon_", string.Empty, StringComparison.Ordinal).ToLowerInvariant())]);
    }
}
