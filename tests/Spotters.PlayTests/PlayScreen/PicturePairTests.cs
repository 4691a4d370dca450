using System.Numerics;
using SkiaSharp;
using Spotters.Content.Formats;
using Spotters.Content.Pictures;
using Spotters.Content.Tables;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Game.Play.PlayScreen;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>
/// The modified picture composed from a real picture bundle (the base and its patches at their positions) is, pixel
/// for pixel, the picture the generator drew with the differences in: every patch lands where it was cut.
/// </summary>
public sealed class PicturePairTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void TheComposedPictureIsTheGeneratorsModifiedPicture(int poolIndex)
    {
        var picture = PictureGenerator.Generate(new ContentPlan(ContentBuilder.DefaultSeed).PoolPictures[poolIndex]);
        using var modified = picture.Modified!;
        var bundle = AssetBundle.LoadFromMemory(PictureBundle.Write(picture))!;
        var files = PicturePair.Read(bundle, picture.Points.Select(p => (p.Id, p.Placement.Pos)))!;
        var pair = PicturePair.Decode(new SkiaDecoder(), files)!;

        var expected = SkiaDecoder.Rgba(modified);
        var basePicture = SkiaDecoder.Rgba(SKBitmap.Decode(picture.BasePng));
        Assert.Equal((picture.Width, picture.Height), (pair.Modified.Width, pair.Modified.Height));
        Assert.Equal(basePicture, pair.Base.Rgba.ToArray());
        foreach (var point in picture.Points)
        {
            Assert.Equal(new Vector2(point.PatchPixels.Width, point.PatchPixels.Height), pair.PatchSize(point.Id));
            for (var y = point.PatchPixels.Top; y < point.PatchPixels.Bottom; y++)
            {
                var row = ((y * picture.Width) + point.PatchPixels.Left) * 4;
                var length = point.PatchPixels.Width * 4;
                Assert.True(expected.AsSpan(row, length).SequenceEqual(pair.Modified.Rgba.Slice(row, length)), $"patch {point.Id} differs on row {y}");
            }
        }
    }

    private sealed class SkiaDecoder : IGraphicsDevice
    {
        public static byte[] Rgba(SKBitmap bitmap)
        {
            // The pictures are opaque: premultiplied or not, the bytes are the same.
            using var rgba = bitmap.Copy(SKColorType.Rgba8888);
            return rgba.Bytes;
        }

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name)
        {
            using var bitmap = SKBitmap.Decode(imageFileBytes);
            return bitmap is null ? null : new DecodedImage(bitmap.Width, bitmap.Height, Rgba(bitmap));
        }

        public bool DecodesImages => true;

        public ITexture? LoadTexture(byte[] imageFileBytes, string name) => throw new NotSupportedException();

        public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => throw new NotSupportedException();

        public Vector2 MeasureText(IFont? font, string text, float size) => throw new NotSupportedException();
    }
}
