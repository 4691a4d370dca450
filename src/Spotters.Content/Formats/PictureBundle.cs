using System.Globalization;
using Spotters.Content.Pictures;

namespace Spotters.Content.Formats;

/// <summary>A picture's bundle: texture "0" is the base picture, texture "{point id}" the patch of that difference.</summary>
public static class PictureBundle
{
    public const string BaseTexture = "0";

    public static byte[] Write(GeneratedPicture picture) => Bundle.Write(
        [
            new BundleAsset(BaseTexture, BundleAssetKind.Texture, picture.BasePng),
            .. picture.Points.Select(p => new BundleAsset(p.Id.ToString(CultureInfo.InvariantCulture), BundleAssetKind.Texture, p.PatchPng)),
        ]);
}
