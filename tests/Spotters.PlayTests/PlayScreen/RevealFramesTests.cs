using System.Globalization;
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>
/// The reveal's frames are whole pictures: decoded all at once they held as much again as their textures at a
/// level's start. They decode one after another, each uploaded in turn, and all of them come out, in order, at the
/// size they are drawn at in a window smaller than the design; given back, they are freed one a frame; a frame with
/// nothing to show holds no picture. On a device that can replace a texture's pixels they are shown through one
/// texture, each frame's pixels in it from the tick the animation reaches that frame.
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

    [Fact]
    public void ALevelsRevealShowsEveryFrameOnTimeThroughOneTexture()
    {
        using var play = new PlayTest();
        play.Launch();
        var device = new PixelDevice(play.Host.Renderer);
        play.Host.World.Graphics = device;
        play.Host.RenderFrames = true;
        _ = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        LevelScript.UseServerPictures(knockout);
        play.User.CurLevelId = knockout.LevelID;
        var count = UIConfigService.Instance.VerCutSceneSpriteAS.SpriteFrames.Count;

        play.Tap(UIMainDialog.PlayButtonName);
        var drawn = new List<int>();
        var mostLive = 0;
        var seen = false;
        for (var frame = 0; !seen || UIManager.Instance.GetDialog<UIPlayScreenDialog>()?.CutScenePanel is { IsShown: true }; frame++)
        {
            Assert.True(frame < 3000, "the reveal never played");
            play.RunFrames(1);
            mostLive = Math.Max(mostLive, device.LiveFrames);
            var panel = UIManager.Instance.GetDialog<UIPlayScreenDialog>()?.CutScenePanel;
            if (panel?._spriteAnimation is not { frames.Count: > 0 } player || play.Host.Renderer.ItemsOf("SpriteAnimation") is not [{ Texture: PixelTexture texture }, ..])
                continue;
            seen = true;

            // The pixels drawn this tick are the frame the animation is at this tick: its last is wholly clear.
            var showing = player.currentFrame == count - 1 ? -1 : player.currentFrame;
            Assert.Equal(showing, texture.Frame);
            if (drawn.Count == 0 || drawn[^1] != texture.Frame)
                drawn.Add(texture.Frame);
        }

        Assert.Equal([.. Enumerable.Range(0, count - 1), -1], drawn);

        // One texture the frames go through, and the clear frame's pixel: not one picture's worth for each frame.
        Assert.InRange(mostLive, 1, 2);
        Assert.Equal(count - 1, device.Updates + 1);

        // The screen prepares its reveal more than once; a frame already packed is not decoded again (the decodes
        // started over were still running when the reveal began, and it waited for them).
        Assert.Equal(Enumerable.Repeat(1, count), Enumerable.Range(0, count).Select(device.DecodesOf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(RevealFrames.BandRows)]
    [InlineData(RevealFrames.BandRows + 1)]
    [InlineData((3 * RevealFrames.BandRows) - 5)]
    public void EachFrameGoesIntoTheTextureInBandsThatCoverItExactly(int height)
    {
        using var play = new PlayTest(BackendKind.Offline);
        play.StartUp();
        var setting = UIConfigService.Instance.HorCutSceneSpriteAs;
        var device = new BandDevice(7, height);
        var frames = new RevealFrames();
        frames.Prepare(device, setting);
        play.RunUntil(() =>
        {
            frames.UploadOne(device);
            return !frames.Uploading;
        }, "every frame to be uploaded", 30);

        var sprites = setting.SpriteFrames.Select(f => frames.Frame(device, f)!).ToList();
        var stream = Assert.Single(device.Streams);
        var banded = 0;
        for (var i = 0; i < sprites.Count - 1; i++)
        {
            Assert.Same(stream, sprites[i].Texture);
            stream.Bands.Clear();
            frames.Shown(sprites[i]);
            Assert.Equal(device.Pixels(i), stream.Pixels);
            if (stream.Bands.Count == 0)
                continue;

            // Every row once, top to bottom, no band over the buffer's rows.
            Assert.Equal(Enumerable.Range(0, height), stream.Bands.SelectMany(b => Enumerable.Range(b.Top, b.Rows)));
            Assert.All(stream.Bands, b => Assert.InRange(b.Rows, 1, RevealFrames.BandRows));
            banded++;
        }

        // Every frame went in by bands (the one the texture was made from, if it was the first, already there), none whole.
        Assert.InRange(banded, sprites.Count - 2, sprites.Count - 1);
        Assert.Equal(0, stream.Whole);
        Assert.True(frames.Release());

        // A frame put on screen after the frames were given back writes nothing (its band buffer is freed).
        stream.Bands.Clear();
        frames.Shown(sprites[1]);
        Assert.Empty(stream.Bands);
        frames.FreeAll();
    }

    /// <summary>Decodes frame n to pixels of its own in every row (the last wholly clear) and makes streamed textures
    /// that keep their pixels and the bands they were given.</summary>
    private sealed class BandDevice(int width, int height) : IGraphicsDevice
    {
        public List<BandTexture> Streams { get; } = [];

        public bool DecodesImages => true;

        public byte[] Pixels(int frame)
        {
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < rgba.Length; i++)
                rgba[i] = (byte)((frame * 31) + (i / (width * 4) * 7) + (i % 5) + 1);
            return rgba;
        }

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name) => DecodeImage(imageFileBytes, name, 1f);

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name, float scale)
        {
            var frames = UIConfigService.Instance.HorCutSceneSpriteAs.SpriteFrames;
            var frame = frames.FindIndex(f => string.Equals(f.Path, name, StringComparison.Ordinal));
            return new DecodedImage(width, height, frame == frames.Count - 1 ? new byte[width * height * 4] : Pixels(frame));
        }

        public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => new BandTexture(width, height, rgba);

        public IStreamedTexture? CreateStreamedTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        {
            var texture = new BandTexture(width, height, rgba);
            Streams.Add(texture);
            return texture;
        }

        public ITexture? LoadTexture(byte[] imageFileBytes, string name) => throw new NotSupportedException();

        public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => throw new NotSupportedException();

        public Vector2 MeasureText(IFont? font, string text, float size) => throw new NotSupportedException();
    }

    private sealed class BandTexture(int width, int height, ReadOnlySpan<byte> rgba) : IStreamedTexture
    {
        public byte[] Pixels { get; } = rgba[..(width * height * 4)].ToArray();

        public List<(int Top, int Rows)> Bands { get; } = [];

        public int Whole { get; private set; }

        public int Width => width;

        public int Height => height;

        public void Update(ReadOnlySpan<byte> rgba)
        {
            Whole++;
            rgba[..Pixels.Length].CopyTo(Pixels);
        }

        public void UpdateRows(int top, int rows, ReadOnlySpan<byte> rgba)
        {
            Assert.InRange(top, 0, height - rows);
            Assert.Equal(width * rows * 4, rgba.Length);
            Bands.Add((top, rows));
            rgba.CopyTo(Pixels.AsSpan(top * width * 4));
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// The headless renderer, decoding each reveal frame to pixels that name it (its number in the red byte, the last
    /// frame wholly clear, the pictures blank), with textures that hold their pixels.
    /// </summary>
    private sealed class PixelDevice(RecordingRenderer inner) : IGraphicsDevice
    {
        private int _live;

        public bool DecodesImages => true;

        /// <summary>Reveal frames' textures alive now.</summary>
        public int LiveFrames => Volatile.Read(ref _live);

        private readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> _decodes = new();

        public int Updates { get; private set; }

        public int DecodesOf(int frame) => _decodes.GetValueOrDefault(frame);

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name) => DecodeImage(imageFileBytes, name, 1f);

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name, float scale)
        {
            if (!ImagePixels.TryReadPngSize(imageFileBytes, out var w, out var h))
                return null;
            w = Math.Max(1, (int)(w * scale));
            h = Math.Max(1, (int)(h * scale));
            var rgba = new byte[w * h * 4];
            if (RevealFrame(name) is var reveal and >= 0)
                _decodes.AddOrUpdate(reveal, 1, (_, n) => n + 1);
            if (RevealFrame(name) is var frame and >= 0 && frame < UIConfigService.Instance.VerCutSceneSpriteAS.SpriteFrames.Count - 1)
            {
                for (var i = 0; i < rgba.Length; i += 4)
                    (rgba[i], rgba[i + 3]) = ((byte)(frame + 1), 255);
            }

            return new DecodedImage(w, h, rgba);
        }

        public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) =>
            RevealFrame(name) >= 0 ? new PixelTexture(this, width, height, rgba) : inner.CreateTexture(width, height, rgba, name);

        public IStreamedTexture? CreateStreamedTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) =>
            new PixelTexture(this, width, height, rgba);

        public ITexture? LoadTexture(byte[] imageFileBytes, string name) => inner.LoadTexture(imageFileBytes, name);

        public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => inner.LoadFont(ttfBytes, baseSize, name);

        public Vector2 MeasureText(IFont? font, string text, float size) => inner.MeasureText(font, text, size);

        public IRenderTarget? CreateRenderTarget(RenderTexture texture) => inner.CreateRenderTarget(texture);

        private static int RevealFrame(string name) =>
            name.Contains("CutScene", StringComparison.OrdinalIgnoreCase) && int.TryParse(Path.GetFileNameWithoutExtension(name)[^2..], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) ? frame : -1;

        internal void Live(int change) => Interlocked.Add(ref _live, change);

        internal void Updated() => Updates++;
    }

    private sealed class PixelTexture : IStreamedTexture
    {
        private readonly PixelDevice _device;
        private readonly byte[] _pixels;
        private bool _disposed;

        public PixelTexture(PixelDevice device, int width, int height, ReadOnlySpan<byte> rgba)
        {
            _device = device;
            (Width, Height) = (width, height);
            _pixels = rgba[..(width * height * 4)].ToArray();
            device.Live(1);
        }

        public int Width { get; }

        public int Height { get; }

        /// <summary>The frame whose pixels it holds; -1 for none (clear).</summary>
        public int Frame => _pixels[3] == 0 ? -1 : _pixels[0] - 1;

        public void Update(ReadOnlySpan<byte> rgba)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            rgba[.._pixels.Length].CopyTo(_pixels);
            _device.Updated();
        }

        public void UpdateRows(int top, int rows, ReadOnlySpan<byte> rgba)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            rgba[..(rows * Width * 4)].CopyTo(_pixels.AsSpan(top * Width * 4));
            if (top + rows == Height)
                _device.Updated();
        }

        public void Dispose()
        {
            if (!_disposed)
                _device.Live(-1);
            _disposed = true;
        }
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
