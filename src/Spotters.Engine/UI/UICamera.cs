using System.Numerics;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.UI;

/// <summary>
/// The UI camera: an orthographic view of half-height 5 world units centred on the origin (y up), showing the
/// 1920x1080 design canvas (10/1080 world units per design unit) scaled uniformly into the window and letterboxed
/// at other aspects. Screen points are pixels from the window's bottom-left (y up); renderer points are pixels
/// from its top-left (y down).
/// </summary>
public sealed class UICamera
{
    public const float DesignWidth = 1920f;
    public const float DesignHeight = 1080f;
    public const float OrthographicSize = 5f;
    public const float WorldUnitsPerDesignUnit = OrthographicSize * 2f / DesignHeight;

    public UICamera()
    {
        Recompute(1280, 720);
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The design canvas in renderer pixels.</summary>
    public RectF Viewport { get; private set; }

    public float PixelsPerWorldUnit => Viewport.Height / (OrthographicSize * 2f);

    /// <summary>Window pixels per design unit.</summary>
    public float ScaleFactor => Viewport.Height / DesignHeight;

    /// <summary>World point to renderer pixels.</summary>
    public Matrix3x2 WorldToRenderer { get; private set; }

    public void SetScreen(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != ScreenWidth || height != ScreenHeight)
            Recompute(width, height);
    }

    private void Recompute(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        var s = MathF.Min(width / DesignWidth, height / DesignHeight);
        var vw = DesignWidth * s;
        var vh = DesignHeight * s;
        Viewport = new RectF((width - vw) / 2f, (height - vh) / 2f, vw, vh);
        var ppu = PixelsPerWorldUnit;
        WorldToRenderer = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(width / 2f, height / 2f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var ppu = PixelsPerWorldUnit;
        return new Vector2((ScreenWidth / 2f) + (world.X * ppu), (ScreenHeight / 2f) + (world.Y * ppu));
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var ppu = PixelsPerWorldUnit;
        return new Vector3((screen.X - (ScreenWidth / 2f)) / ppu, (screen.Y - (ScreenHeight / 2f)) / ppu, 0);
    }

    public Vector2 ScreenToRenderer(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);

    public Vector2 RendererToScreen(Vector2 renderer) => new(renderer.X, ScreenHeight - renderer.Y);

    /// <summary>A screen point in the element's local plane (its rectangle's space).</summary>
    public bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        var w = ScreenToWorldPoint(screen);
        return rt.WorldToLocal2D(new Vector2(w.X, w.Y), out local);
    }

    public bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rt, screen, out var local) && rt.rect.Contains(local);

    /// <summary>The element's axis-aligned box in renderer pixels.</summary>
    public RectF RendererBounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var m = WorldToRenderer;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(c[i].X, c[i].Y), m);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The centre of an element in screen points, where a test taps it.</summary>
    public Vector2 ScreenCenterOf(RectTransform rt) => WorldToScreenPoint(rt.TransformPoint(new Vector3(rt.rect.center, 0)));
}
