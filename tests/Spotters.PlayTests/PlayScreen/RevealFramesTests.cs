using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>
/// The reveal's frames are whole pictures: decoded all at once they held as much again as their textures at a
/// level's start. They decode one after another, each uploaded in turn, and all of them come out, in order, at the
/// size they are drawn at in a window smaller than the design; given back, they are freed one a frame; a frame with
/// nothing to show holds no picture.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class RevealFramesTests
{
    [Fact]
    public void TheFramesDecodeOneAtATimeAndEveryOneIsUploaded()
    {
        using var play = new PlayTest(BackendKind.Offline);
        play.StartUp();
        var setting = UIConfigService.Instance.HorCutSceneSpriteAs;
        Assert.True(setting.SpriteFrames.Count > 2, "the reveal has its frames");
        var device = new CountingDecoder { Clear = setting.SpriteFrames[^1].Path };
        var frames = new RevealFrames();

        frames.Prepare(device, setting, 2f / 3);
        Assert.True(frames.Uploading);
        play.RunUntil(() =>
        {
            frames.UploadOne(device);
            return !frames.Uploading;
        }, "every frame to be uploaded", 30);

        Assert.Equal(1, device.MostAtOnce);
        Assert.All(device.Scales, s => Assert.Equal(2f / 3, s));
        Assert.Equal(setting.SpriteFrames.Select(f => f.Path), device.Uploaded);
        var sprites = setting.SpriteFrames.Select(f => frames.Frame(device, f)).ToList();
        Assert.All(sprites, s => Assert.NotNull(s));

        // A wholly clear frame keeps one clear pixel, not a picture's worth of texture; the others keep their size.
        Assert.Equal((1, 1), (sprites[^1]!.Texture.Width, sprites[^1]!.Texture.Height));
        Assert.All(sprites[..^1], s => Assert.Equal((2, 2), (s!.Texture.Width, s.Texture.Height)));
        Assert.Equal(setting.SpriteFrames.Count, device.Uploaded.Count);
        Assert.True(frames.Release());
        Assert.False(frames.Release());

        // Given back, the textures are freed one a frame, not all in the frame that ends the reveal.
        Assert.Equal(setting.SpriteFrames.Count, frames.Freeing);
        Assert.Equal(0, device.Freed);
        frames.FreeOne();
        Assert.Equal((1, setting.SpriteFrames.Count - 1), (device.Freed, frames.Freeing));
        frames.FreeAll();
        Assert.Equal((setting.SpriteFrames.Count, 0), (device.Freed, frames.Freeing));
    }

    private sealed class CountingDecoder : IGraphicsDevice
    {
        private int _atOnce;
        private int _most;

        public int MostAtOnce => Volatile.Read(ref _most);

        public List<string> Uploaded { get; } = [];

        public int Freed { get; private set; }

        public System.Collections.Concurrent.ConcurrentBag<float> Scales { get; } = [];

        public bool DecodesImages => true;

        /// <summary>The frame that decodes wholly clear; the others are opaque.</summary>
        public string? Clear { get; init; }

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name) => throw new NotSupportedException("decoded at a scale");

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name, float scale)
        {
            Scales.Add(scale);
            var now = Interlocked.Increment(ref _atOnce);
            int seen;
            while ((seen = Volatile.Read(ref _most)) < now && Interlocked.CompareExchange(ref _most, now, seen) != seen)
            {
            }

            // A decode's worth of work, so decodes that could overlap do.
            Thread.SpinWait(200_000);
            Interlocked.Decrement(ref _atOnce);
            var rgba = new byte[16];
            if (!string.Equals(name, Clear, StringComparison.Ordinal))
                Array.Fill(rgba, (byte)255);
            return new DecodedImage(2, 2, rgba);
        }

        public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        {
            Uploaded.Add(name);
            return new Texture(width, height, () => Freed++);
        }

        public ITexture? LoadTexture(byte[] imageFileBytes, string name) => throw new NotSupportedException();

        public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => throw new NotSupportedException();

        public Vector2 MeasureText(IFont? font, string text, float size) => throw new NotSupportedException();

        private sealed record Texture(int Width, int Height, Action OnFreed) : ITexture
        {
            public void Dispose() => OnFreed();
        }
    }
}
