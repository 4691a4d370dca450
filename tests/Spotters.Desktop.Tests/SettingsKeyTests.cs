using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Server;

namespace Spotters.Desktop.Tests;

/// <summary>
/// One settings file for the game and the embedded server: a save-file key other than the built-in one names the
/// server's downloads, and the game reads them and enciphers its saves with it.
/// </summary>
[Collection(SettingsKeyCollection.Name)]
public sealed class SettingsKeyTests : IAsyncLifetime
{
    private const string OtherKey = "Q4n8Rz2Lw6Tp0Vx3Yb7Hd1Kf5Mg9Js2C";

    // Generated for this key once and kept between runs, beside this checkout's build (another checkout's generator
    // may write a different tree); one picture is enough for the configuration files.
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "test-content", "content-otherkey-1");

    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-settings-").FullName;
    private AppSettings _settings = null!;
    private LocalServer _server = null!;

    public async ValueTask InitializeAsync()
    {
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "settings", "spotters.json")))!;
        settings["saveFile"]!["cipherKey"] = OtherKey;
        var path = Path.Combine(_dir, "spotters.json");
        File.WriteAllText(path, settings.ToJsonString());

        _settings = AppSettings.Load(path);
        _server = await LocalServer.StartAsync(new LocalServerOptions
        {
            DataDir = Path.Combine(_dir, "server"),
            Settings = _settings.Server,
            ContentDir = s_content,
            ContentPictureLimit = 1,
        });
    }

    public async ValueTask DisposeAsync()
    {
        StoreSettings.Current = new StoreSettings(StoreSettings.DefaultCipherKey);
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void TheGameReadsTheServersDownloadsAndWritesItsSavesWithTheKeyOfTheSharedFile()
    {
        Assert.Equal(OtherKey, _settings.Server.NameKey);
        _settings.ApplyToGame();

        Assert.NotNull(Update("device-a", settled: false));

        var save = CryptographyExtension.EncryptWithAES("{\"Coins\":5}");
        var bytes = Convert.FromBase64String(save);
        Assert.Equal("{\"Coins\":5}", Encoding.UTF8.GetString(CryptographyExtension.DecryptWithAES(bytes, OtherKey)));
        Assert.ThrowsAny<CryptographicException>(() => CryptographyExtension.DecryptWithAES(bytes, StoreSettings.DefaultCipherKey));
    }

    [Fact]
    public void AGameStillOnTheBuiltInKeyFindsNoneOfThatServersDownloads()
    {
        StoreSettings.Current = new StoreSettings(StoreSettings.DefaultCipherKey);

        Assert.Null(Update("device-b", settled: true));
    }

    /// <summary>Runs the configuration update on a fresh device; the level table it received, or null.</summary>
    private string? Update(string device, bool settled)
    {
        using var host = new HeadlessHost(dataDir: Path.Combine(_dir, device)) { RenderFrames = false };
        host.World.Http = new HttpService(host.World.Dispatcher);
        try
        {
            var assets = AssetServer.Instance;
            assets.ServerRoot = _server.BaseAddress + "/";
            assets.DQJ_OIU_ZXE_MTUKWEJGF = _settings.Server.PictureKey;
            assets.AssetUpdate();
            for (var i = 0; i < 3_000_000 && (settled ? !assets.AssetUpdateSettled : assets.AssetUpdateRunning); i++)
            {
                host.RunFrame();
                Thread.Yield();
            }

            return assets.LevelInfoTextAsset?.text;
        }
        finally
        {
            host.World.Http.Dispose();
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Spotters.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Spotters.sln above the test folder");
    }
}

/// <summary>The save-file key and the download service are process-wide, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SettingsKeyCollection
{
    public const string Name = "settings-key";
}
