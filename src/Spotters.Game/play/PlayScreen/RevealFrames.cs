using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The picture reveal's frames, each a whole picture: their bundle opened and decoded on workers ahead of the reveal
/// and uploaded one a frame, so neither the frame that starts the reveal nor any other reads, decodes or uploads them
/// all at once; given back once the reveal has played. A frame asked for before it is ready is finished (or loaded)
/// at once.
/// </summary>
internal sealed class RevealFrames
{
    private readonly Dictionary<string, ITexture> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<DecodedImage?>> _decoding = new(StringComparer.Ordinal);
    private readonly List<(string Path, Asset Handle)> _reading = [];
    private readonly List<Asset> _handles = [];
    private readonly Queue<ITexture> _freeing = new();
    private Task _last = Task.CompletedTask;
    private IGraphicsDevice? _device;
    private float _scale = 1f;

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
            if (string.IsNullOrEmpty(path) || _ready.ContainsKey(path) || _decoding.ContainsKey(path) || _reading.Exists(r => string.Equals(r.Path, path, StringComparison.Ordinal)))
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
        var decode = _last.ContinueWith(_ => Emptied(device.DecodeImage(bytes, path, scale)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _decoding[path] = decode;
        _last = decode;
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

        _handles.Clear();
        _ready.Clear();
        _decoding.Clear();
        return held;
    }

    private void Finish(IGraphicsDevice? device, string path)
    {
        var task = _decoding[path];
        _decoding.Remove(path);
        DecodedImage? image = null;
        try
        {
            image = task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"[CutScene] {path} did not decode: {e.Message}");
        }

        using (image)
        {
            if (image is not null && device?.CreateTexture(image.Width, image.Height, image.Rgba, path) is { } texture)
                _ready[path] = texture;
        }
    }
}
