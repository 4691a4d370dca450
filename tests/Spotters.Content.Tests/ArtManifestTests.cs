/*
 * Checks the committed art manifest from three sides: against the sprite files on disk, against
 * names that other parts of the project use, and against what the generator gives now. The tests
 * share one parsed manifest, which they only read, so they can run in any order. File tests decode
 * the PNGs with SkiaSharp, name tests look up manifest entries without opening a picture, and the
 * last test calls ArtGenerator itself. A change to the sprite catalog therefore needs the manifest
 * generated and committed again.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Spotters.Content.Art;

namespace Spotters.Content.Tests;

public sealed class ArtManifestTests
{
    /// <summary>
    /// The JsonDocument is deliberately left undisposed: RootElement reads from the document's
    /// buffers, so disposing it would make later lookups throw ObjectDisposedException.
    /// </summary>
    private static readonly JsonElement _manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoFiles.GameResources, ArtGenerator.ManifestPath))).RootElement;

    private static IEnumerable<JsonProperty> Sprites => _manifest.GetProperty("sprites").EnumerateObject();

    [Fact]
    public void EverySpriteFileExistsDecodesWithItsStatedSizeAndSlicesLeaveAMiddle()
    {
        var count = 0;
        foreach (var sprite in Sprites)
        {
            var path = RepoFiles.Resolve(sprite.Value.GetProperty("path").GetString()!);
            Assert.True(File.Exists(path), $"{sprite.Name}: {path} is missing");
            using var bitmap = SKBitmap.Decode(path);
            Assert.True(bitmap is not null, $"{sprite.Name} does not decode");
            // Width and height are compared as one pair, so a failure shows both stated and both
            // decoded values.
            Assert.Equal((sprite.Value.GetProperty("width").GetInt32(), sprite.Value.GetProperty("height").GetInt32()), (bitmap.Width, bitmap.Height));
            // A border is optional; a sprite without one skips the slice checks.
            if (sprite.Value.TryGetProperty("border", out var b))
            {
                // The comparison is strict because the middle needs at least one pixel: borders of
                // 10 and 10 fail on a 20 pixel wide sprite and pass on one 21 wide.
                Assert.True(b.GetProperty("left").GetInt32() + b.GetProperty("right").GetInt32() < bitmap.Width, $"{sprite.Name}: no stretchable column");
                Assert.True(b.GetProperty("top").GetInt32() + b.GetProperty("bottom").GetInt32() < bitmap.Height, $"{sprite.Name}: no stretchable row");
            }

            count++;
        }

        // Without this floor an empty sprite list would pass, since the loop would have nothing to
        // check. 200 sprites fail, 201 pass.
        Assert.True(count > 200, $"only {count} sprites in the manifest");
    }

    [Fact]
    public void SpritesAreNotBlank()
    {
        foreach (var sprite in Sprites)
        {
            // The suffix alone decides, so a new sprite whose name ends in "_07" is left out of
            // this check too.
            if (sprite.Name.EndsWith("_07", StringComparison.Ordinal))
            {
                continue; // the last reveal frame is empty on purpose: the picture is fully shown
            }

            using var bitmap = SKBitmap.Decode(RepoFiles.Resolve(sprite.Value.GetProperty("path").GetString()!));
            var pixels = bitmap.Pixels; // one copy; GetPixel per pixel is far slower
            var opaque = 0;
            // Stepping by two both ways reads about a quarter of the pixels: a 100 by 100 sprite
            // gives 50 × 50 = 2500 samples.
            for (var y = 0; y < bitmap.Height; y += 2)
            {
                for (var x = 0; x < bitmap.Width; x += 2)
                {
                    // Pixels lie row after row, so x = 4, y = 2 in a sprite 10 wide is index 24.
                    // Alpha runs to 255, and samples of 32 or less count as empty, so a faint haze
                    // does not pass for a drawing.
                    if (pixels[(y * bitmap.Width) + x].Alpha > 32)
                    {
                        opaque++;
                    }
                }
            }

            // At least five samples must be visible, so a few stray pixels are not enough.
            Assert.True(opaque > 4, $"{sprite.Name} is blank");
        }
    }

    /// <summary>
    /// Each row is one test case whose strings arrive together as the names array. The lookup is
    /// exact and case-sensitive, so spellings such as "Traphy1Outline" must stay as the manifest
    /// has them. Assert.All goes through the whole row before failing, and so reports each missing
    /// name at once.
    /// </summary>
    [Theory]
    [InlineData("SelfDifferenceToggleBg", "SelfDifferenceToggle", "OtherDifferenceToggleBg", "OtherDifferenceToggle", "TimeChallengeDifferenceToggleBg", "TimeChallengeDifferenceToggle")]
    [InlineData("OtherPlayerDifferencePanelBg", "SelfPlayerDifferencePanelBg", "SelfPlayerInfoBoxSprite", "OtherPlayerInfoBoxSprite", "SelfPlayerScoreInfoBoxSprite", "OtherPlayerScoreInfoBoxSprite")]
    [InlineData("RightContentBgSprite_1", "RightContentBgSprite_2", "LeftContentBgSprite_1", "LeftContentBgSprite_2", "LeftContentBgSprite_3", "LeftContentBgSprite_4")]
    [InlineData("ShopCoin1", "ShopCoin2", "ShopCoin3", "ShopCoin4", "ShopCoin5", "ShopCoin6", "LevelItemStarBg1", "LevelItemStarBg2")]
    [InlineData("TwoPlayerLevelSprite", "ThreePlayerLevelSprite", "FourPlayerLevelSprite", "EightPlayerLevelSprite", "Rank1Sprite", "Rank2Sprite", "Rank3Sprite", "PassLevelSprite", "CurLevelSprite")]
    [InlineData("Trophy1", "Trophy2", "Trophy3", "Traphy1Outline", "Traphy2Outline", "Traphy3Outline", "Traphy1Outline2", "Traphy2Outline2", "Traphy3Outline2")]
    [InlineData("Traphy1Star", "Traphy2Star", "Traphy3Star", "SmallTrophy1", "SmallTrophy2", "SmallTrophy3", "Three144", "Two144", "one144")]
    [InlineData("DailyBgDark", "DailyBgLight", "DailyBgDark7", "DailyBgLight7", "character_1", "character_4")]
    [InlineData("leaderboard_self_player_bg", "leaderboard_other_player_bg", "leaderboard_self_player_rank_bg", "leaderboard_other_player_rank_bg", "leaderboard_self_player_score_bg", "leaderboard_other_player_score_bg")]
    [InlineData("prop_1", "prop_2", "prop_3", "prop_4", "prop_5", "prop_6", "prop_7", "prop_8", "text_sprites")]
    [InlineData("avatar_0", "avatar_1", "avatar_2", "avatar_3", "avatar_4", "avatar_5", "avatar_6", "avatar_7", "avatar_8", "avatar_9")]
    public void SpritesTheScreensNameAreDrawn(params string[] names)
    {
        var sprites = _manifest.GetProperty("sprites");
        Assert.All(names, name => Assert.True(sprites.TryGetProperty(name, out _), $"{name} is not in the art manifest"));
    }

    [Fact]
    public void AvatarsLieWhereTheGameLoadsHeadPicturesById()
    {
        var sprites = _manifest.GetProperty("sprites");
        for (var id = 0; id < 10; id++)
        {
            // The id must appear both in the sprite's name and in its file name: avatar_3 has to
            // lie at PlayerHead/3.png.
            Assert.Equal($"Assets/GameResources/Textures/PlayerHead/{id}.png", sprites.GetProperty($"avatar_{id}").GetProperty("path").GetString());
        }
    }

    [Fact]
    public void AnimationsAndTheTextSheetReferToDrawnSprites()
    {
        var sprites = _manifest.GetProperty("sprites");
        var animations = _manifest.GetProperty("animations");
        foreach (var name in new[] { "HorCutSceneSpriteAs", "VerCutSceneSpriteAs" })
        {
            var animation = animations.GetProperty(name);
            var frames = animation.GetProperty("frames").EnumerateArray().Select(f => f.GetString()!).ToList();
            Assert.NotEmpty(frames);
            // Frames and positions are separate arrays of equal length; a frame added without a
            // position fails here.
            Assert.Equal(frames.Count, animation.GetProperty("positions").GetArrayLength());
            Assert.All(frames, f => Assert.True(sprites.TryGetProperty(f, out _), $"{name} frame {f} is not drawn"));
        }

        var text = _manifest.GetProperty("textSprites");
        var sheet = sprites.GetProperty(text.GetProperty("sprite").GetString()!);
        var cell = text.GetProperty("cellSize").GetInt32();
        // The sheet must be exactly as wide as its cells side by side: 10 names with a cell of 64
        // would need a width of 640.
        Assert.Equal(text.GetProperty("names").GetArrayLength() * cell, sheet.GetProperty("width").GetInt32());
        // A name's index is its place in the sheet, so a name inserted before these two would
        // shift them and fail here.
        Assert.Equal("coin", text.GetProperty("names")[4].GetString());
        Assert.Equal("key", text.GetProperty("names")[5].GetString());
    }

    [Fact]
    public void TheSameSeedDrawsTheSameBytesAndTheCommittedManifestIsCurrent()
    {
        string[] subset = ["icon_coin", "avatar_3", "button_green_normal", "cloud_2", "prop_4_outline", "text_sprites"];
        var first = ArtGenerator.RenderPng(ArtGenerator.DefaultSeed, subset);
        var second = ArtGenerator.RenderPng(ArtGenerator.DefaultSeed, subset);
        // The count shows that RenderPng gives exactly one picture for each distinct name asked
        // for, and nothing more.
        Assert.Equal(subset.Length, first.Count);
        Assert.All(subset, name => Assert.Equal(first[name], second[name]));

        // The manifest comes from the sprite catalog alone, so it is checked without drawing every sprite.
        var fresh = ArtGenerator.Manifest(_manifest.GetProperty("seed").GetInt32());
        // The fresh manifest uses the seed written in the committed one, so a difference comes
        // from the catalog or the writer, not from the seed. Both are compared whole as text, down
        // to white space and line ends.
        var committed = File.ReadAllBytes(Path.Combine(RepoFiles.GameResources, ArtGenerator.ManifestPath));
        Assert.Equal(Encoding.UTF8.GetString(committed), Encoding.UTF8.GetString(fresh));
    }
}
