/*
 * Sends a generated picture through the bundle format and back, then checks the decoded pair's
 * pixels and who holds them. One test compares the base and the patch areas with the generator's
 * own bitmaps. The other follows the modified picture through Upload, which gives up its pixels
 * once a texture exists, and TakeTexture, which hands that texture out once. SkiaDecoder stands in
 * as the graphics device: it decodes for real, makes or refuses textures by a switch, and throws
 * on font and direct texture loading.
 */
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
        // Ids and positions come from the generator's points, so a patch pasted at any other place
        // would show up in the row comparison below.
        var files = PicturePair.Read(bundle, picture.Points.Select(p => (p.Id, p.Placement.Pos)))!;
        var pair = PicturePair.Decode(new SkiaDecoder(), files)!;

        var expected = SkiaDecoder.Rgba(modified);
        var basePicture = SkiaDecoder.Rgba(SKBitmap.Decode(picture.BasePng));
        Assert.Equal((picture.Width, picture.Height), (pair.Modified!.Width, pair.Modified.Height));
        Assert.Equal(basePicture, pair.Base!.Rgba.ToArray());
        foreach (var point in picture.Points)
        {
            Assert.Equal(new Vector2(point.PatchPixels.Width, point.PatchPixels.Height), pair.PatchSize(point.Id));
            for (var y = point.PatchPixels.Top; y < point.PatchPixels.Bottom; y++)
            {
                // Byte offset of the patch's first pixel on this row, at four bytes a pixel: with
                // width 100, y = 2 and Left = 10 it is (200 + 10) * 4 = 840.
                var row = ((y * picture.Width) + point.PatchPixels.Left) * 4;
                var length = point.PatchPixels.Width * 4;
                Assert.True(expected.AsSpan(row, length).SequenceEqual(pair.Modified.Rgba.Slice(row, length)), $"patch {point.Id} differs on row {y}");
            }
        }
    }

    [Fact]
    public void EachPictureGivesItsPixelsBackOnceItsTextureIsMadeAndKeepsThemWhenNoneIs()
    {
        var picture = PictureGenerator.Generate(new ContentPlan(ContentBuilder.DefaultSeed).PoolPictures[0]);
        picture.Modified?.Dispose();
        var bundle = AssetBundle.LoadFromMemory(PictureBundle.Write(picture))!;
        var files = PicturePair.Read(bundle, picture.Points.Select(p => (p.Id, p.Placement.Pos)))!;
        var device = new SkiaDecoder { MakesTextures = false };
        using var pair = PicturePair.Decode(device, files)!;
        // Kept in a local because the pair drops its own reference after a successful upload, and
        // the test still has to see that the image was disposed.
        var modified = pair.Modified!;

        // Refused: the pixels stay, for the picture to be made from later.
        Assert.False(pair.Upload(device, basePicture: false));
        Assert.Same(modified, pair.Modified);
        Assert.Null(pair.TakeTexture(basePicture: false));

        device.MakesTextures = true;
        Assert.True(pair.Upload(device, basePicture: false));
        Assert.Null(pair.Modified);
        Assert.Throws<ObjectDisposedException>(() => modified.Rgba.Length);
        Assert.NotNull(pair.Base);
        // Uploading again succeeds although the pixels are gone, since the texture already made is
        // still waiting to be taken.
        Assert.True(pair.Upload(device, basePicture: false));
        var texture = pair.TakeTexture(basePicture: false);
        Assert.Equal((picture.Width, picture.Height), (texture!.Width, texture.Height));
        // Taking the texture empties the pair's slot, so the caller holds it from then on and a
        // second take finds nothing.
        Assert.Null(pair.TakeTexture(basePicture: false));
    }

    private sealed class SkiaDecoder : IGraphicsDevice
    {
        public bool MakesTextures { get; set; }

        /// <summary>
        /// The pixels are ignored; null is how the device refuses, which leaves the pair to keep
        /// its image.
        /// </summary>
        public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) =>
            MakesTextures ? new Texture(width, height) : null;

        /// <summary>Native pixels, so a given-back image is seen to be given back.</summary>
        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name)
        {
            using var bitmap = SKBitmap.Decode(imageFileBytes);
            if (bitmap is null)
                return null;
            // The pixels are copied into memory the image holds itself, because the bitmap is
            // disposed on return. Bytes that Skia cannot decode give null instead.
            var image = DecodedImage.Allocate(bitmap.Width, bitmap.Height);
            Rgba(bitmap).CopyTo(image.Rgba);
            return image;
        }

        public static byte[] Rgba(SKBitmap bitmap)
        {
            // The pictures are opaque: premultiplied or not, the bytes are the same.
            using var rgba = bitmap.Copy(SKColorType.Rgba8888);
            // Bytes returns a managed copy, so the result outlives the bitmap disposed here.
            return rgba.Bytes;
        }

        public bool DecodesImages => true;

        public ITexture? LoadTexture(byte[] imageFileBytes, string name) => throw new NotSupportedException();

        public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => throw new NotSupportedException();

        public Vector2 MeasureText(IFont? font, string text, float size) => throw new NotSupportedException();

        private sealed record Texture(int Width, int Height) : ITexture
        {
            public void Dispose()
            {
            }
        }
    }
}
