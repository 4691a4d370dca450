/*
 * Checks the device facade that sign-in reads, backed by the desktop implementation. The facade
 * forwards to one static implementation, so the constructor puts a new desktop device there for
 * each test and Dispose puts the previous one back. A headless host supplies the frames on which
 * delayed answers arrive.
 */
using Spotters.Engine.Hosting;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Sdk.Device;

namespace Spotters.Game.Tests.Backend;

/// <summary>The device facade over the desktop bridge, as sign-in reads it.</summary>
[Collection(DeviceInfoCollection.Name)]
public sealed class DeviceInfoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the implementation that
    /// was in place before the swap.
    /// </summary>
    private readonly IDeviceCommonInfo _before = VrelDeviceCommonInfoFetcher.commonInfo;
    private readonly DeviceCommonInfoDesktop _device;

    public DeviceInfoTests()
    {
        _device = new DeviceCommonInfoDesktop();
        VrelDeviceCommonInfoFetcher.commonInfo = _device;
    }

    public void Dispose()
    {
        VrelDeviceCommonInfoFetcher.commonInfo = _before;
        _host.Dispose();
    }

    [Fact]
    public void The_fixed_answers_hold_whatever_the_device()
    {
        Assert.Equal("CN", VrelDeviceCommonInfoFetcher.LocalLanguageCode());
        Assert.False(VrelDeviceCommonInfoFetcher.IsDeviceOutOfControl());
        Assert.Equal("Android", VrelDeviceCommonInfoFetcher.Platform());
        Assert.Equal(string.Empty, VrelDeviceCommonInfoFetcher.LocalizedModel());
        Assert.Equal(string.Empty, VrelDeviceCommonInfoFetcher.NewtworkConfig());
        // The country depends on the machine running the tests, so only its two-letter length is
        // checked; the same goes for the model, which must merely not be empty.
        Assert.Equal(2, VrelDeviceCommonInfoFetcher.CountryCode().Length);
        Assert.False(string.IsNullOrEmpty(VrelDeviceCommonInfoFetcher.DeviceModel()));
    }

    [Fact]
    public void The_device_id_is_kept_for_the_install_and_is_also_the_original_one()
    {
        var id = VrelDeviceCommonInfoFetcher.DeviceId();

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, VrelDeviceCommonInfoFetcher.OriginalDeviceId());
        // A second, separate device object gives the same id, so the id must be kept outside the
        // object.
        Assert.Equal(id, new DeviceCommonInfoDesktop().DeviceId());
    }

    [Fact]
    public void The_advertising_id_arrives_on_a_later_frame_and_an_unsupported_request_answers_false_at_once()
    {
        var answers = new List<bool>();
        VrelDeviceCommonInfoFetcher.StartFetch(answers.Add);
        Assert.Empty(answers);
        Assert.Equal(string.Empty, VrelDeviceCommonInfoFetcher.AdvertiseId());
        // The callback and the id both wait for this frame; before it the list and the id are
        // empty.
        _host.RunFrame();
        Assert.Equal([true], answers);
        var id = VrelDeviceCommonInfoFetcher.AdvertiseId();
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, VrelDeviceCommonInfoFetcher.OriginalAdvertiseId());

        var fresh = new DeviceCommonInfoDesktop();
        // Without support, the callback gets false inside StartFetch itself, with no frame run,
        // and the id stays empty.
        fresh.Bridge.AdvertisingIdSupported = false;
        fresh.StartFetch(answers.Add);
        Assert.Equal([true, false], answers);
        Assert.Equal(string.Empty, fresh.AdvertiseId());
    }

    /// <summary>
    /// The region follows "_" or "-", ends before "." or "@", and is returned in upper case. It
    /// must be exactly two letters, so "USA", "1A" and a locale without a region give null.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("en-us", "US")]
    [InlineData("fr_FR@euro", "FR")]
    [InlineData("C", null)]
    [InlineData("en_USA", null)]
    [InlineData("en_1A", null)]
    [InlineData("", null)]
    public void The_country_is_the_region_of_the_locale(string locale, string? region) =>
        Assert.Equal(region, DesktopDeviceInfoBridge.RegionOf(locale));
}

/// <summary>The facade's implementation is process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeviceInfoCollection
{
    /// <summary>
    /// The Collection attribute on the tests uses this same constant; the names must match for the
    /// ban on parallel runs to apply to them.
    /// </summary>
    public const string Name = "device-info";
}
