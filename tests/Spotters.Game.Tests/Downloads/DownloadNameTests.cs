/*
 * Pins how a plain name becomes the token used for downloads: enciphered, written as base64, then
 * URL-escaped twice. Fixed pairs guard the exact result, and a random test guards the alphabet for
 * other names.
 */
using CsCheck;
using Spotters.Game.Services;

namespace Spotters.Game.Tests.Downloads;

public sealed class DownloadNameTests
{
    [Theory]
    [InlineData("levelinfo", "lhcCZXFUkWThtS95QscTfw%253d%253d")]
    [InlineData("imagedetails", "CpkDX6%252bmWOzJNhLldpTCdA%253d%253d")]
    [InlineData("limit_challenge", "MCTWX9c00cWo2bQeDZNr%252bg%253d%253d")]
    [InlineData("version", "TklkE7d1wJYyGQi98ClVng%253d%253d")]
    [InlineData("10138", "dxdfZiYpxaIF5k3IJyc8iA%253d%253d")]
    public void NamesAreEncipheredAndEscapedTwice(string name, string expected) =>
        Assert.Equal(expected, AssetServer.GetDownloadEncryptStr(name));

    [Fact]
    public void NoNameLeavesAPlusSlashOrEqualsUnescaped() =>
        Gen.String.Sample(s =>
        {
            var token = AssetServer.GetDownloadEncryptStr(s);
            // Escaping twice turns = into %3d and then %253d. Once the three escaped forms are
            // removed, letters and digits must be what remains; returning false fails the sample.
            return !token.Contains('+', StringComparison.Ordinal) && !token.Contains('/', StringComparison.Ordinal) && !token.Contains('=', StringComparison.Ordinal)
                && token.Replace("%252b", string.Empty, StringComparison.Ordinal).Replace("%252f", string.Empty, StringComparison.Ordinal).Replace("%253d", string.Empty, StringComparison.Ordinal).All(char.IsAsciiLetterOrDigit);
        });
}
