using Spotters.Content.Formats;
using Spotters.Server;

namespace Spotters.PlayTests.Harness;

/// <summary>
/// The content server's files for play tests: a few generated pictures, built once and kept between runs. Kept
/// beside the test build, not in the shared temp folder: another checkout's generator may write a different tree.
/// </summary>
public static class SharedContent
{
    public const int Pictures = 6;

    public static readonly string Root = Path.Combine(AppContext.BaseDirectory, "test-content", "play-content-" + Pictures);

    private static readonly Lazy<ServerContent> s_built = new(Build);

    public static string SettingsPath => Path.Combine(AppContext.BaseDirectory, "settings", ServerSettings.FileName);

    public static ServerSettings Settings => ServerSettings.Load(SettingsPath);

    public static ContentKeys Keys => new(Settings.PictureKey, Settings.NameKey);

    public static ServerContent Ensure() => s_built.Value;

    /// <summary>
    /// Built under a machine-wide lock: test runs of several checkouts share the folder, and a tree read while
    /// another process moves it in place looks broken.
    /// </summary>
    private static ServerContent Build()
    {
        using var gate = new Mutex(false, "spotters-play-content-" + Pictures);
        try
        {
            gate.WaitOne(TimeSpan.FromMinutes(10));
        }
        catch (AbandonedMutexException)
        {
            // The holder died; what it left is checked below.
        }

        try
        {
            try
            {
                return ContentBuilder.BuildServerContent(Root, Keys, pictureLimit: Pictures);
            }
            catch (InvalidOperationException) when (Directory.Exists(Root))
            {
                // A tree a crashed run left half-made: start again.
                Directory.Delete(Root, recursive: true);
                return ContentBuilder.BuildServerContent(Root, Keys, pictureLimit: Pictures);
            }
        }
        finally
        {
            gate.ReleaseMutex();
        }
    }
}
