using Spotters.Content.Formats;
using Spotters.Server;

namespace Spotters.PlayTests.Harness;

/// <summary>The content server's files for play tests: a few generated pictures, built once and kept between runs.</summary>
public static class SharedContent
{
    public const int Pictures = 6;

    public static readonly string Root = Path.Combine(Path.GetTempPath(), "spotters-tests", "play-content-" + Pictures);

    private static readonly Lazy<ServerContent> s_built = new(() => ContentBuilder.BuildServerContent(Root, Keys, pictureLimit: Pictures));

    public static string SettingsPath => Path.Combine(AppContext.BaseDirectory, "settings", ServerSettings.FileName);

    public static ServerSettings Settings => ServerSettings.Load(SettingsPath);

    public static ContentKeys Keys => new(Settings.PictureKey, Settings.NameKey);

    public static ServerContent Ensure() => s_built.Value;
}
