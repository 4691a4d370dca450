using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Services;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// Shows a shared sprite by its key in the common sprite settings, at the sprite's own size. With
/// <see cref="_autoInit"/> it fills its image when it starts; otherwise its owner calls <see cref="RefreshSprite"/>.
/// </summary>
public sealed class SpriteLoader : Behaviour
{
    private Asset? _texture;

    public string _spriteKey { get; set; } = string.Empty;

    public bool _autoInit { get; set; } = true;

    public Image? _image { get; set; }

    public void RefreshSprite()
    {
        if (_image is null)
            return;
        var sprite = UIConfigService.Instance.CommonSpriteSetting.GetSprite(_spriteKey);
        var handle = AssetManager.Instance.Load<ITexture>(sprite.Path);
        ReleaseTexture();
        _texture = handle;
        var texture = handle.GetAsset<ITexture>();
        _image.sprite = texture is null ? null : new Sprite(texture, name: Path.GetFileNameWithoutExtension(sprite.Path));
        _image.SetNativeSize();
    }

    protected override void Start()
    {
        if (_autoInit)
            RefreshSprite();
    }

    protected override void OnDestroy() => ReleaseTexture();

    private void ReleaseTexture()
    {
        if (_texture is not null && AssetManager.HasInstance)
            AssetManager.Instance.Unload(_texture);
        _texture = null;
    }
}
