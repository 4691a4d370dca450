/*
 * Checks small shared helpers: reading attributes from enum members, the validated backend
 * addresses in AppConfig, and the widening of a Vector2 to a Vector3.
 */
using System.ComponentModel;
using System.Numerics;
using Spotters.Game.Common;
using Spotters.Game.Models;

namespace Spotters.Game.Tests.Common;

public sealed class AppConstantsTests
{
    /// <summary>
    /// Covers one attribute, two attributes and none, so a lookup must pick by type and cope with a
    /// missing one.
    /// </summary>
    public enum LogKind
    {
        [Description("plain")]
        Plain = 0,

        [Description("first")]
        [Rename("shown")]
        Rich = 1,

        Bare = 2,
    }

    [Theory]
    [InlineData(LogKind.Plain, "plain")]
    [InlineData(LogKind.Rich, "first")]
    [InlineData(LogKind.Bare, null)]
    [InlineData((LogKind)42, null)]
    public void GetAttributeOfTypeReadsTheNamedMember(LogKind kind, string? expected) =>
        Assert.Equal(expected, kind.GetAttributeOfType<DescriptionAttribute>()?.Description);

    [Fact]
    public void RenameCarriesItsLabelAndDefaultColour()
    {
        var rename = LogKind.Rich.GetAttributeOfType<RenameAttribute>();
        Assert.Equal(("shown", "#000000"), (rename?.name, rename?.htmlColor));
    }

    [Fact]
    public void BackendAddressesAreCheckedSettings()
    {
        var original = AppConfig.ProductionDomain;
        Assert.StartsWith("http://127.0.0.1:", original, StringComparison.Ordinal);
        Assert.Equal("Vantrelosquimber", AppConfig.AppName);

        // The first address has no scheme and the second has one other than http or https.
        // Assert.Throws accepts exactly ArgumentException, not a derived type.
        Assert.Throws<ArgumentException>(() => AppConfig.ProductionDomain = "127.0.0.1:5280");
        Assert.Throws<ArgumentException>(() => AppConfig.DevDomain = "file:///etc/passwd");
        Assert.Equal(original, AppConfig.ProductionDomain);

        try
        {
            AppConfig.ProductionDomain = "https://backend.example/";
            Assert.Equal("https://backend.example/", AppConfig.ProductionDomain);
        }
        finally
        {
            // The setting is static, so it is restored even when an assertion fails; otherwise
            // later tests would see the example address.
            AppConfig.ProductionDomain = original;
        }
    }

    [Fact]
    public void ToVector3KeepsXAndY() =>
        Assert.Equal(new Vector3(1.5f, -2f, 7f), new Vector2(1.5f, -2f).ToVector3(7f));
}
