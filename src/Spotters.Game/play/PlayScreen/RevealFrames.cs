using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The picture reveal's frames, each a whole picture: their bundle opened and decoded on workers ahead of the reveal,
/// kept deflated, and shown through one texture whose pixels each frame replaces as the animation reaches it
/// (inflated into it a band of rows at a time, with no whole frame's pixels beside it), so neither the frame that
/// starts the reveal nor any other reads, decodes or uploads them all at once, and one frame's texture is held
/// instead of all of them; given back once the reveal has played. A frame asked for before it is ready is finished (or loaded) at once.
/// </summary>
internal sealed class RevealFrames
{
    private readonly Dictionary<string, ITexture> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PackedImage> _packed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Decoded>> _decoding = new(StringComparer.Ordinal);
    private readonly List<(Sprite Sprite, string Path)> _shownAs = [];
    private readonly List<(string Path, Asset Handle)> _reading = [];
    private readonly List<Asset> _handles = [];
    private readonly Queue<ITexture> _freeing = new();
    private Task _last = Task.CompletedTask;
    private IGraphicsDevice? _device;
    private float _scale = 1f;
    private bool _keepFirst = true;

    // Rows a band carries into the streamed texture: ~117 KB at 1280x720, ~175 KB at 1920x1080.
    internal const int BandRows = 32;

    // The one texture the packed frames are shown through, whose pixels it holds now, and the band they go in by.
    private IStreamedTexture? _stream;
    private bool _streamRefused;
    private string? _inStream;
    private DecodedImage? _band;

    /// <summary>A decoded frame: packed to be shown through the one texture (with its pixels while the first is
    /// waiting to make that texture), or a small image of its own.</summary>
    private readonly record struct Decoded(PackedImage? Packed, DecodedImage? Image);

    /// <summary>Frames are still being read, decoded or uploaded.</summary>
    public bool Uploading => _decoding.Count > 0 || _reading.Count > 0;

    /// <summary>
    /// Starts reading and decoding <paramref name="setting"/>'s frames off the main thread; nothing on a device that
    /// decodes nothing. A <paramref name="scale"/> below 1 (the screen's pixels per design unit in a window smaller
    /// than the design) shrinks each frame to the pixels it is drawn at.
    /// </summary>
    public void Prepare(IGraphicsDevice? device, SpriteAnimationSetting setting, float scale = 1f)
    {
        if (device is not { DecodesImages: true })
            return;
        _device = device;
        _scale = scale;
        foreach (var frame in setting.SpriteFrames)
        {
            var path = frame.Path;
            if (string.IsNullOrEmpty(path) || _ready.ContainsKey(path) || _packed.ContainsKey(path) || _decoding.ContainsKey(path) || _reading.Exists(r => string.Equals(r.Path, path, StringComparison.Ordinal)))
                continue;

            // The frames' bundle opens on a worker; the bytes are taken from it once it is open.
            _reading.Add((path, AssetManager.Instance.LoadAsync<byte[]>(path)));
        }

        StartDecodes();
    }

    /// <summary>Starts the decodes whose bytes have been read, and uploads one frame whose decode has finished; call once a frame.</summary>
    public void UploadOne(IGraphicsDevice? device)
    {
        StartDecodes();
        string? done = null;
        foreach (var (path, task) in _decoding)
        {
            if (task.IsCompleted)
            {
                done = path;
                break;
            }
        }

        if (done is not null)
            Finish(device, done);
    }

    private void StartDecodes()
    {
        for (var i = 0; i < _reading.Count; i++)
        {
            var (path, handle) = _reading[i];
            if (!handle.isDone)
                continue;
            _reading.RemoveAt(i--);
            StartDecode(path, handle);
        }
    }

    private void StartDecode(string path, Asset handle)
    {
        var bytes = handle.GetAsset<byte[]>();
        AssetManager.Instance.Unload(handle);
        if (bytes is null || _device is not { } device)
            return;

        // One after another: each frame is a whole picture, and eight decoded at once held twice the memory of
        // the uploaded frames at the level's start.
        var scale = _scale;
        var keep = _keepFirst;
        _keepFirst = false;
        var decode = _last.ContinueWith(_ => Emptied(device.DecodeImage(bytes, path, scale)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

        // Packing runs beside the next decode, not before it: in the chain it made the frames late for the reveal.
        _decoding[path] = decode.ContinueWith(d => Pack(d.GetAwaiter().GetResult(), keep), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _last = decode;
    }

    /// <summary>
    /// A whole frame deflated (0.1-0.4 MB instead of a picture's worth); the first keeps its pixels too, to make the
    /// texture from without unpacking them on the main thread. A clear frame's one pixel stays as it is.
    /// </summary>
    private static Decoded Pack(DecodedImage? image, bool keep)
    {
        if (image is null || (image.Width == 1 && image.Height == 1))
            return new Decoded(null, image);
        var packed = PackedImage.Pack(image);
        if (keep)
            return new Decoded(packed, image);
        image.Dispose();
        return new Decoded(packed, null);
    }

    /// <summary>
    /// A frame with nothing to show (the reveal's last is wholly clear) as one clear pixel: stretched over the
    /// frame's area it draws the same nothing, without a whole picture's texture.
    /// </summary>
    private static DecodedImage? Emptied(DecodedImage? image)
    {
        if (image is null || (image.Width == 1 && image.Height == 1) || !ImagePixels.IsClear(image))
            return image;
        image.Dispose();
        return new DecodedImage(1, 1, new byte[4]);
    }

    /// <summary>The frame's sprite: the prepared texture, or the frame loaded now.</summary>
    public Sprite? Frame(IGraphicsDevice? device, SpriteRef frame)
    {
        var path = frame.Path;
        if (string.IsNullOrEmpty(path))
            return null;
        if (_reading.FindIndex(r => string.Equals(r.Path, path, StringComparison.Ordinal)) is var reading and >= 0)
        {
            // Wanted now: its bundle opens on the spot.
            var waiting = _reading[reading].Handle;
            _reading.RemoveAt(reading);
            StartDecode(path, AssetManager.Instance.Load<byte[]>(path));
            AssetManager.Instance.Unload(waiting);
        }

        if (_decoding.ContainsKey(path))
            Finish(device, path);
        if (_packed.ContainsKey(path) && _stream is not null)
        {
            var streamed = new Sprite(_stream, name: Path.GetFileNameWithoutExtension(path));
            _shownAs.Add((streamed, path));
            return streamed;
        }

        if (!_ready.TryGetValue(path, out var texture))
        {
            var handle = AssetManager.Instance.Load<ITexture>(path);
            _handles.Add(handle);
            texture = handle.GetAsset<ITexture>();
            if (texture is null)
                return null;
            _ready[path] = texture;
        }

        return new Sprite(texture, name: Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// <paramref name="sprite"/>, one of <see cref="Frame"/>'s, has just been put on screen: a packed frame's pixels
    /// go into the texture now, before the frame is drawn, inflated a band of rows at a time.
    /// </summary>
    public void Shown(Sprite sprite)
    {
        var at = _shownAs.FindIndex(s => ReferenceEquals(s.Sprite, sprite));
        if (at < 0 || _stream is null)
            return;
        var path = _shownAs[at].Path;
        if (string.Equals(_inStream, path, StringComparison.Ordinal))
            return;
        using var probe = FrameProbe.Section("reveal frame's upload");
        StreamIn(_packed[path]);
        _inStream = path;
    }

    /// <summary>
    /// Puts <paramref name="packed"/>'s pixels into the texture band by band through one reused buffer of a few tens
    /// of rows: a whole frame unpacked beside the texture was another texture's worth of memory at the reveal's start.
    /// </summary>
    private void StreamIn(PackedImage packed)
    {
        var band = Band(packed.Width);
        using var rows = packed.ReadRows();
        var stride = packed.Width * 4;
        while (rows.Top is var top && rows.Read(band.Rgba) is var count and > 0)
            _stream!.UpdateRows(top, count, band.Rgba[..(count * stride)]);
    }

    private DecodedImage Band(int width)
    {
        if (_band is { } band && band.Width == width)
            return band;
        _band?.Dispose();
        return _band = DecodedImage.Allocate(width, BandRows);
    }

    /// <summary>A whole image of <paramref name="packed"/>'s pixels, for a texture made from them at once (the
    /// first frame's, when it did not keep its own, or one of another size).</summary>
    private static DecodedImage Whole(PackedImage packed)
    {
        var whole = DecodedImage.Allocate(packed.Width, packed.Height);
        using var probe = FrameProbe.Section("reveal frame's unpack");
        packed.UnpackInto(whole.Rgba);
        return whole;
    }

    /// <summary>Textures given back and not freed yet.</summary>
    public int Freeing => _freeing.Count;

    /// <summary>Frees one texture given back by <see cref="Release"/> (freeing eight in one frame was a long frame's
    /// work under load); call once a frame.</summary>
    public void FreeOne()
    {
        if (_freeing.Count > 0)
            _freeing.Dequeue().Dispose();
    }

    /// <summary>Frees every texture given back at once (the screen goes).</summary>
    public void FreeAll()
    {
        while (_freeing.Count > 0)
            _freeing.Dequeue().Dispose();
    }

    /// <summary>Gives every frame back, their textures to be freed one a frame by <see cref="FreeOne"/>; decodes still
    /// running are dropped. True when there was any.</summary>
    public bool Release()
    {
        var held = _ready.Count + _decoding.Count + _handles.Count + _reading.Count > 0;
        foreach (var (_, handle) in _reading)
        {
            if (AssetManager.HasInstance)
                AssetManager.Instance.Unload(handle);
        }

        _reading.Clear();
        foreach (var handle in _handles)
        {
            if (AssetManager.HasInstance)
                AssetManager.Instance.Unload(handle);
        }

        // Textures of handles go with their handles; the ones uploaded here are ours to free.
        foreach (var texture in _ready.Values)
        {
            if (!_handles.Exists(h => ReferenceEquals(h.asset, texture)))
                _freeing.Enqueue(texture);
        }

        if (_stream is not null)
            _freeing.Enqueue(_stream);
        held |= _stream is not null || _packed.Count > 0;
        foreach (var packed in _packed.Values)
            packed.Dispose();

        _band?.Dispose();

        // Decodes still running are dropped; what they made is freed as they finish.
        foreach (var task in _decoding.Values)
            _ = task.ContinueWith(t => Drop(t.Result), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

        _packed.Clear();
        _shownAs.Clear();
        _stream = null;
        _streamRefused = false;
        _inStream = null;
        _band = null;
        _keepFirst = true;
        _handles.Clear();
        _ready.Clear();
        _decoding.Clear();
        return held;
    }

    private static void Drop(Decoded decoded)
    {
        decoded.Packed?.Dispose();
        decoded.Image?.Dispose();
    }

    private void Finish(IGraphicsDevice? device, string path)
    {
        var task = _decoding[path];
        _decoding.Remove(path);
        Decoded decoded = default;
        try
        {
            using (FrameProbe.Section("reveal frame's decode"))
                decoded = task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"[CutScene] {path} did not decode: {e.Message}");
        }

        using var image = decoded.Image;
        if (decoded.Packed is not { } packed)
        {
            if (image is not null && device?.CreateTexture(image.Width, image.Height, image.Rgba, path) is { } texture)
                _ready[path] = texture;
            return;
        }

        if (_stream is null && !_streamRefused && device is not null)
        {
            // The first frame makes the texture the others are shown through, from its own pixels where it kept them.
            using var unpacked = image is null ? Whole(packed) : null;
            var pixels = image ?? unpacked!;
            using (FrameProbe.Section("reveal texture"))
                _stream = device.CreateStreamedTexture(packed.Width, packed.Height, pixels.Rgba, path);
            _streamRefused = _stream is null;
            if (_stream is not null)
                _inStream = path;
        }

        if (_stream is not null && _stream.Width == packed.Width && _stream.Height == packed.Height)
        {
            _packed[path] = packed;
            return;
        }

        // Not of the stream's size, or a device that cannot replace pixels: a texture of its own.
        using (packed)
        {
            using var unpacked = image is null ? Whole(packed) : null;
            var pixels = image ?? unpacked!;
            if (device?.CreateTexture(packed.Width, packed.Height, pixels.Rgba, path) is { } own)
                _ready[path] = own;
        }
    }
}
