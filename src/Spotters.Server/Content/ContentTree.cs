using Spotters.Content.Formats;

namespace Spotters.Server.Content;

/// <summary>
/// The content server's files: generated into <see cref="Root"/> on first use (or by <see cref="EnsureBuiltAsync"/>)
/// and kept there, enciphered with the picture key the backend hands out. Names from requests are resolved here only.
/// </summary>
public sealed class ContentTree
{
    /// <summary>The folders a picture file may live in; anything else under the root is a version folder.</summary>
    public const string PictureInfoFolder = "encryptimageinfos";
    public const string PictureBundleFolder = "encrypttextures";

    private const int MaxNameLength = 200;

    private readonly Lock _lock = new();
    private readonly ContentKeys _keys;
    private readonly long _seed;
    private readonly string _appVersion;
    private readonly int _pictureLimit;
    private readonly string _android;
    private Task<ServerContent>? _build;
    private PictureDrawing? _drawing;
    private bool _startTried;

    public ContentTree(string root, ContentKeys keys, long seed = ContentBuilder.DefaultSeed, string appVersion = ContentBuilder.DefaultAppVersion, int pictureLimit = 0)
    {
        Root = Path.GetFullPath(root);
        _keys = keys;
        _seed = seed;
        _appVersion = appVersion;
        _pictureLimit = pictureLimit;
        _android = Path.Combine(Root, ContentBuilder.ProductionRoot);
        Faces = new FaceStore(Root);
    }

    public string Root { get; }

    /// <summary>The table users' faces kept with this tree; drawn ahead after the pictures of a full tree.</summary>
    public FaceStore Faces { get; }

    /// <summary>The pictures being drawn behind the served configuration; null when the tree is built whole.</summary>
    public PictureDrawing? Drawing
    {
        get
        {
            lock (_lock)
                return _drawing;
        }
    }

    /// <summary>
    /// Starts serving: the configuration and picture list are written at once (from the kept pool difficulties) and the
    /// pictures are drawn behind them; where that cannot be, the whole tree is built as by <see cref="EnsureBuiltAsync"/>.
    /// </summary>
    public void Start(Action<Exception>? report = null, int? drawers = null)
    {
        lock (_lock)
        {
            if (_startTried)
                return;
            _startTried = true;
        }

        IncrementalContent? started = null;
        try
        {
            started = _pictureLimit == 0 && _build is null ? ContentBuilder.StartIncremental(Root, _keys, _seed, _appVersion) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report?.Invoke(e);
        }

        if (started is null || started.Complete)
        {
            FacesAfter(EnsureBuiltAsync(), report);
            return;
        }

        var drawing = new PictureDrawing(started, drawers ?? PictureDrawing.ThreadsFor(Environment.ProcessorCount), report ?? (_ => { }));
        lock (_lock)
            _drawing = drawing;
        FacesAfter(drawing.Finished, report);
    }

    // The faces wait for every picture: a level's picture drawn late costs more than a face drawn at its request.
    // Small test trees draw faces only on request.
    private void FacesAfter(Task pictures, Action<Exception>? report)
    {
        if (_pictureLimit != 0)
            return;
        _ = pictures.ContinueWith(
            done =>
            {
                if (done.IsCompletedSuccessfully)
                    Faces.DrawAhead(report);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Ready to serve <paramref name="relative"/> (as <see cref="Resolve"/> takes it): while pictures are being drawn,
    /// a picture file not drawn yet is drawn now; otherwise the whole tree is there.
    /// </summary>
    public Task ReadyAsync(string relative)
    {
        Start();
        if (Drawing is not { } drawing)
            return EnsureBuiltAsync();
        return PictureIdOf(relative) is { } id && drawing.Holds(id) ? drawing.DrawNowAsync(id) : Task.CompletedTask;
    }

    /// <summary>Stops the drawing threads after the pictures they are drawing.</summary>
    public void StopDrawing()
    {
        Drawing?.Dispose();
        Faces.Dispose();
    }

    // "encrypttextures/{id}_{token}" and "encryptimageinfos/{id}_{token}.bytes".
    private static int? PictureIdOf(string relative)
    {
        var parts = relative.Split('/');
        if (parts.Length != 2 || parts[0] is not (PictureInfoFolder or PictureBundleFolder))
            return null;
        var cut = parts[1].IndexOf('_', StringComparison.Ordinal);
        return cut > 0 && int.TryParse(parts[1].AsSpan(0, cut), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    /// <summary>Builds the tree when it is missing or stale; concurrent callers share one build, a failed one is tried again.</summary>
    public Task<ServerContent> EnsureBuiltAsync()
    {
        lock (_lock)
        {
            if (_build is null || _build.IsFaulted || _build.IsCanceled)
                _build = Task.Run(() => ContentBuilder.BuildServerContent(Root, _keys, _seed, _appVersion, pictureLimit: _pictureLimit));
            return _build;
        }
    }

    /// <summary>
    /// The file for a path below "android/" as the server sees it after one percent-decoding ("1.0.0/{token}_version",
    /// "encrypttextures/{id}_{token}"); null when the path is not two plain names or would leave the tree.
    /// </summary>
    public string? Resolve(string relative)
    {
        var parts = relative.Split('/');
        if (parts.Length != 2 || !IsPlainName(parts[0]) || !IsPlainName(parts[1]))
            return null;
        var full = Path.GetFullPath(Path.Combine(_android, parts[0], parts[1]));
        return full.StartsWith(_android + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Letters, digits and "._%-" only; never "." or "..".</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= MaxNameLength
        && name is not ("." or "..")
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '%');
}
