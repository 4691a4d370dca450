/*
 * Sets up what the dialog tests share: a headless world of fixed size, the asset and view
 * settings, and the dialog manager. A test registers templates, shows dialogs through Manager,
 * then moves time on with RunSeconds or Tap. The settings service is a singleton outside the
 * world, so it is cleared both on construction and on disposal to keep one test's settings from
 * the next.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Tests.UI.Dialogs;

/// <summary>A headless 1280x720 world with the dialog manager, taps injected through the real event system.</summary>
internal sealed class DialogFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private GameObject? _templates;

    public DialogFixture()
    {
        Host = new HeadlessHost();
        Host.World.Screen.Width = Width;
        Host.World.Screen.Height = Height;
        Host.Renderer.Width = Width;
        Host.Renderer.Height = Height;
        // Screen, renderer and UI camera must agree on the size, or the positions computed for
        // taps would miss their targets.
        UIRoot.For(World).Camera.SetScreen(Width, Height);

        // The authored view settings and art, as the game reads them.
        AssetManager.Instance.Configure(new AssetManagerOptions { ProjectRoot = GameHost.RepositoryRoot });
        UIConfigService.Instance.Clear();
        Manager = UIManager.Instance;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UIManager Manager { get; }

    public UIRoot Root => UIRoot.For(World);

    /// <summary>An inactive parent for test templates.</summary>
    public Transform TemplateParent
    {
        get
        {
            if (_templates is null)
            {
                _templates = new GameObject("TestTemplates");
                // The parent is inactive, so templates built below it are not active in the scene
                // themselves.
                _templates.SetActive(false);
            }

            return _templates.transform;
        }
    }

    /// <summary>Builds a test template and makes the manager use it for <paramref name="id"/>.</summary>
    public GameObject Template(DialogID id, Func<Transform, GameObject> build)
    {
        var template = build(TemplateParent);
        Manager.UseTemplate(id, template);
        return template;
    }

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public Vector2 WindowCentreOf(RectTransform rt)
    {
        // Layout is rebuilt first so that the centre reflects current sizes and positions.
        Root.ForceRebuildLayout();
        return Root.Camera.ScreenToRenderer(Root.Camera.ScreenCenterOf(rt));
    }

    public void Tap(Vector2 window)
    {
        // Press and release each get a frame of their own, so the event system sees both states. A
        // tap therefore moves time on by two frames.
        World.Input.SetPointer(window);
        World.Input.SetButton(PointerButton.Primary, true);
        Host.RunFrame();
        World.Input.SetButton(PointerButton.Primary, false);
        Host.RunFrame();
    }

    public void Tap(RectTransform rt) => Tap(WindowCentreOf(rt));

    public void Dispose()
    {
        UIConfigService.Instance.Clear();
        Host.Dispose();
    }
}
