/*
 * Lets UI tests lay out, draw and send input with no window. The input helpers write to the
 * world's InputState and then run a frame, so the UI sees each change before the next arrives.
 * Elements are placed in design units while input uses window pixels, so a test converts with
 * DesignToWindow or WindowCentreOf before pointing at something.
 */
using System.Numerics;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tests.UI;

/// <summary>A headless world with a 1280x720 screen (2/3 of the design canvas) and a root canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// Loaded on first use and shared by the tests. If the file cannot be read, the failure appears
    /// where TestFont is first used, not when a fixture is built.
    /// </summary>
    private static readonly Lazy<Font> s_font = new(() => Font.FromFile(FontPath));

    public UiFixture(int width = 1280, int height = 720)
    {
        // Screen, renderer and camera get the same size, so input points and recorded draw bounds
        // share one pixel space. A new size has to reach all three.
        Host = new HeadlessHost();
        Host.World.Screen.Width = width;
        Host.World.Screen.Height = height;
        Host.Renderer.Width = width;
        Host.Renderer.Height = height;
        Canvas = UIFactory.Canvas("Canvas");
        Root.Camera.SetScreen(width, height);
    }

    public static Font TestFont => s_font.Value;

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    public RectTransform CanvasRect => Canvas.rectTransform;

    public UIRoot Root => UIRoot.For(World);

    public InputState Input => World.Input;

    public RectTransform Element(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var rt = UIFactory.Element(name, parent ?? CanvasRect);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Design point (origin at the canvas centre, y up) to window pixels (y down).</summary>
    public Vector2 DesignToWindow(Vector2 design)
    {
        // Positions may have changed since the last frame, so layout is brought up to date before
        // it is measured.
        Root.ForceRebuildLayout();
        var world = CanvasRect.TransformPoint(new Vector3(design, 0));
        return Root.Camera.ScreenToRenderer(Root.Camera.WorldToScreenPoint(world));
    }

    public Vector2 WindowCentreOf(RectTransform rt)
    {
        Root.ForceRebuildLayout();
        return Root.Camera.ScreenToRenderer(Root.Camera.ScreenCenterOf(rt));
    }

    public void MoveTo(Vector2 window)
    {
        Input.SetPointer(window);
        Host.RunFrame();
    }

    public void Press(Vector2 window, PointerButton button = PointerButton.Primary)
    {
        // Position and button are set before the one frame, so a press needs no earlier move.
        Input.SetPointer(window);
        Input.SetButton(button, true);
        Host.RunFrame();
    }

    public void Release(Vector2 window, PointerButton button = PointerButton.Primary)
    {
        Input.SetPointer(window);
        Input.SetButton(button, false);
        Host.RunFrame();
    }

    public void Tap(Vector2 window, PointerButton button = PointerButton.Primary)
    {
        // Down and up take a frame each; set within one frame, the button would already be up when
        // the UI looked.
        Press(window, button);
        Release(window, button);
    }

    /// <summary>
    /// The centre is measured once, before the press, so the release goes to the same point even if
    /// the element moves.
    /// </summary>
    public void Tap(RectTransform rt) => Tap(WindowCentreOf(rt));

    /// <summary>Types <paramref name="text"/> in one frame, as the window's character events would.</summary>
    public void Type(string text)
    {
        Input.AddText(text);
        Host.RunFrame();
    }

    /// <summary>Presses and releases a key (with <paramref name="held"/> down around it), one frame.</summary>
    public void Key(int key, int? held = null)
    {
        if (held is { } h)
            Input.SetKey(h, true);
        // The held key goes down first and up last. Both releases come after the frame, so the
        // world sees them only in a later one.
        Input.SetKey(key, true);
        Host.RunFrame();
        Input.SetKey(key, false);
        if (held is { } h2)
            Input.SetKey(h2, false);
    }

    public List<RaycastResult> HitsAt(Vector2 window)
    {
        var list = new List<RaycastResult>();
        Root.RaycastAll(Root.Camera.RendererToScreen(window), list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
