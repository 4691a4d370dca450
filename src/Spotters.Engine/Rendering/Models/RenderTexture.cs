namespace Spotters.Engine.Rendering;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel with alpha.</summary>
    ARGB32,
}

/// <summary>The device side of a <see cref="RenderTexture"/>.</summary>
public interface IRenderTarget : IDisposable
{
    int Width { get; }

    int Height { get; }
}

/// <summary>
/// A texture a <see cref="Camera"/> draws into and a raw image shows. The device target is made on the first
/// <see cref="Create"/> (a camera creates it before drawing) and kept until <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : ITexture
{
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        this.depth = depth;
        this.format = format;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    /// <summary>Samples per pixel asked for; a device without multisampled targets draws one.</summary>
    public int antiAliasing { get; set; } = 1;

    public string name { get; set; } = "RenderTexture";

    public IRenderTarget? Target { get; private set; }

    public bool IsCreated => Target is not null;

    /// <summary>Makes the device target if there is none yet; false when the device has no render targets.</summary>
    public bool Create(IGraphicsDevice? device)
    {
        if (Target is not null)
            return true;
        Target = device?.CreateRenderTarget(this);
        return Target is not null;
    }

    public void Release()
    {
        Target?.Dispose();
        Target = null;
    }

    public void Dispose() => Release();

    public override string ToString() => name;
}
