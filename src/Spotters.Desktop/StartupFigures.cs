using System.Diagnostics;
using System.Globalization;
using Spotters.Engine;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Desktop;

/// <summary>
/// `--startup-figures`: prints, in ms after the process started, the first frame, each dialog as it comes on top, the
/// end of start-up and the first picture of a level, so start-up can be measured on the program itself.
/// </summary>
internal sealed class StartupFigures
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public void FirstFrame() => Print("first frame");

    public void Watch(World world)
    {
        var watch = new GameObject("StartupFigures").AddComponent<Watcher>();
        watch.Figures = this;
        world.DontDestroyOnLoad(watch.gameObject);
    }

    private void Print(string what) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[startup] {what}: {(DateTime.UtcNow - _processStart).TotalMilliseconds:F0} ms"));

    private sealed class Watcher : Behaviour
    {
        private DialogBase? _top;
        private bool _setUp;
        private bool _picture;

        public StartupFigures? Figures { get; set; }

        protected override void Update()
        {
            if (Figures is null || !UIManager.HasInstance)
                return;
            if (UIManager.Instance.GetTopDialog() is { } top && !ReferenceEquals(top, _top))
            {
                _top = top;
                Figures.Print("on top " + top.GetType().Name);
            }

            if (!_setUp && GameService.HasInstance && GameService.Instance.IsSetupFinished)
            {
                _setUp = true;
                Figures.Print("start-up finished");
            }

            if (!_picture && UIManager.Instance.GetDialog<UIPlayScreenDialog>() is { IsImageShown: true })
            {
                _picture = true;
                Figures.Print("first picture");
            }
        }
    }
}
