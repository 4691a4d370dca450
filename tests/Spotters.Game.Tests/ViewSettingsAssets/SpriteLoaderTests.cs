/*
 * Tests a component that looks up a sprite by key and puts it on an image, either by itself once
 * it starts or when its owner calls RefreshSprite. Make wires up the loader, frames run by the
 * GameHost start it, and the count of live assets shows whether its texture is released. The
 * settings service is a shared singleton, so it is cleared before and after each test.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.ViewSettingsAssets;

[Collection(SceneServicesCollection.Name)]
public sealed class SpriteLoaderTests : IDisposable
{
    private readonly GameHost _game = new(GameHost.RepositoryRoot);

    public SpriteLoaderTests() => UIConfigService.Instance.Clear();

    public void Dispose()
    {
        UIConfigService.Instance.Clear();
        _game.Dispose();
    }

    /// <summary>
    /// A key without an entry shows the placeholder sprite instead of leaving the image empty.
    /// </summary>
    [Theory]
    [InlineData("coin", "icon_coin")]
    [InlineData("no such key", "placeholder")]
    public void It_shows_the_keyed_sprite_at_its_own_size_once_it_starts(string key, string shown)
    {
        var (_, image) = Make(key, autoInit: true);
        Assert.Null(image.sprite);

        _game.Host.RunFrame();

        Assert.Equal(shown, image.sprite?.Name);
        Assert.Equal(new Vector2(image.sprite!.Texture.Width, image.sprite.Texture.Height), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void Without_auto_init_the_owner_refreshes_and_a_destroyed_loader_gives_its_texture_back()
    {
        var (loader, image) = Make("star", autoInit: false);
        _game.Host.RunFrame();
        Assert.Null(image.sprite);

        loader.RefreshSprite();
        Assert.Equal("icon_star_full", image.sprite?.Name);
        loader._spriteKey = "key";
        loader.RefreshSprite();
        Assert.Equal("icon_key", image.sprite?.Name);
        _game.Host.RunFrame();
        // Counted after a change of key and one more frame, so destroying the loader must lower it
        // by exactly one: the texture shown last.
        var live = _game.Assets.LiveCount;

        Objects.Destroy(loader.gameObject);
        _game.Host.RunFrames(2);
        Assert.Equal(live - 1, _game.Assets.LiveCount);
    }

    /// <summary>
    /// The fields are set after AddComponent but before a frame runs, so automatic loading finds
    /// them filled in.
    /// </summary>
    private static (SpriteLoader Loader, Image Image) Make(string key, bool autoInit)
    {
        var canvas = UIFactory.Canvas("Canvas");
        var image = UIFactory.Image("Icon", canvas.rectTransform);
        var loader = image.gameObject.AddComponent<SpriteLoader>();
        loader._spriteKey = key;
        loader._autoInit = autoInit;
        loader._image = image;
        return (loader, image);
    }
}
