using System.Globalization;
using System.Numerics;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// Both pictures of a pair decoded ahead of showing them: the base picture decoded once, and the modified picture
/// composed from it with every chosen patch laid in at its position, so it draws as one texture with no seam along
/// the patches. The patches' sizes come from their headers; the base picture needs nothing else of them.
/// </summary>
public sealed class PicturePair : IDisposable
{
    private readonly Dictionary<int, Vector2> _patchSizes;
    private DecodedImage? _base;
    private DecodedImage? _modified;
    private ITexture? _baseTexture;
    private ITexture? _modifiedTexture;

    private PicturePair(DecodedImage basePicture, DecodedImage modified, Dictionary<int, Vector2> patchSizes)
    {
        _base = basePicture;
        _modified = modified;
        _patchSizes = patchSizes;
    }

    /// <summary>The base picture's pixels; null once <see cref="Upload"/> has made its texture.</summary>
    public DecodedImage? Base => _base;

    /// <summary>The modified picture's pixels; null once <see cref="Upload"/> has made its texture.</summary>
    public DecodedImage? Modified => _modified;

    /// <summary>Gives both pictures' pixels back, and any texture uploaded and not taken.</summary>
    public void Dispose()
    {
        _base?.Dispose();
        _modified?.Dispose();
        _base = _modified = null;
        _baseTexture?.Dispose();
        _modifiedTexture?.Dispose();
        _baseTexture = _modifiedTexture = null;
    }

    /// <summary>
    /// Uploads one of the two pictures now (each is a long frame's work on a software driver, so the play screen gives
    /// each a frame of its own under its cover) and gives its pixels back, which the device holds from then on; false
    /// when the device made no texture, the pixels then kept for the picture to be made from later.
    /// </summary>
    public bool Upload(IGraphicsDevice device, bool basePicture)
    {
        if ((basePicture ? _base : _modified) is not { } image)
            return (basePicture ? _baseTexture : _modifiedTexture) is not null;
        if (device.CreateTexture(image.Width, image.Height, image.Rgba, DifferenceItem.BaseTextureName) is not { } texture)
            return false;

        // Held twice, the pictures were the top of a level's start in memory.
        image.Dispose();
        if (basePicture)
            (_baseTexture, _base) = (texture, null);
        else
            (_modifiedTexture, _modified) = (texture, null);
        return true;
    }

    /// <summary>The picture's texture uploaded by <see cref="Upload"/>, handed over to the caller; null when none was.</summary>
    public ITexture? TakeTexture(bool basePicture)
    {
        ITexture? taken;
        if (basePicture)
            (taken, _baseTexture) = (_baseTexture, null);
        else
            (taken, _modifiedTexture) = (_modifiedTexture, null);
        return taken;
    }

    /// <summary>The native size of the patch of point <paramref name="id"/>; zero when the bundle has none.</summary>
    public Vector2 PatchSize(int id) => _patchSizes.TryGetValue(id, out var size) ? size : Vector2.Zero;

    /// <summary>The files of a pair, read from the bundle on the calling thread (bundles are not shared across threads).</summary>
    public sealed record Files(byte[] Base, IReadOnlyList<(int Id, Vector2 Pos, byte[]? Patch)> Patches);

    public static Files? Read(AssetBundle bundle, IEnumerable<(int Id, Vector2 Pos)> points)
    {
        if (bundle.LoadBytes(DifferenceItem.BaseTextureName) is not { } baseBytes)
            return null;
        var patches = new List<(int, Vector2, byte[]?)>();
        foreach (var (id, pos) in points)
            patches.Add((id, pos, bundle.LoadBytes(id.ToString(CultureInfo.InvariantCulture))));
        return new Files(baseBytes, patches);
    }

    /// <summary>Decodes and composes the pair; any thread. Null when the base picture does not decode.</summary>
    public static PicturePair? Decode(IGraphicsDevice device, Files files)
    {
        if (device.DecodeImage(files.Base, DifferenceItem.BaseTextureName) is not { } basePicture)
            return null;
        var modified = ImagePixels.Copy(basePicture);
        var sizes = new Dictionary<int, Vector2>();
        foreach (var (id, pos, bytes) in files.Patches)
        {
            if (bytes is null || !ImagePixels.TryReadPngSize(bytes, out var w, out var h))
                continue;
            sizes[id] = new Vector2(w, h);
            using var patch = device.DecodeImage(bytes, id.ToString(CultureInfo.InvariantCulture));
            if (patch is null)
                continue;
            var (x, y) = PatchTopLeft(pos, patch.Width, patch.Height, basePicture.Width, basePicture.Height);
            ImagePixels.DrawOver(modified, patch, x, y);
        }

        return new PicturePair(basePicture, modified, sizes);
    }

    /// <summary>
    /// The top-left pixel of a patch of <paramref name="w"/> x <paramref name="h"/> centred on <paramref name="pos"/>
    /// (picture coordinates: origin at the centre, y up) on a picture of <paramref name="pictureW"/> x <paramref name="pictureH"/>.
    /// </summary>
    public static (int X, int Y) PatchTopLeft(Vector2 pos, int w, int h, int pictureW, int pictureH) =>
        ((int)MathF.Floor((pictureW / 2f) + pos.X - (w / 2f) + 0.5f), (int)MathF.Floor((pictureH / 2f) - pos.Y - (h / 2f) + 0.5f));
}
