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

    public ContentTree(string root, ContentKeys keys, long seed = ContentBuilder.DefaultSeed, string appVersion = ContentBuilder.DefaultAppVersion, int pictureLimit = 0)
    {
        Root = Path.GetFullPath(root);
        _keys = keys;
        _seed = seed;
        _appVersion = appVersion;
        _pictureLimit = pictureLimit;
        _android = Path.Combine(Root, ContentBuilder.ProductionRoot);
    }

    public string Root { get; }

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
