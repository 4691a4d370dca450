/*
 * Checks that StoreSettings.Parse takes the cipher key from the saveFile section, falls back to
 * the built-in key when the section or key is absent or not a string, and rejects a string of
 * unusable length.
 */
using Spotters.Game.Data.Store;

namespace Spotters.Game.Tests.Data.Store;

public sealed class StoreSettingsTests
{
    [Theory]
    [InlineData("{\"saveFile\":{\"cipherKey\":\"0123456789abcdef\"}}", "0123456789abcdef")]
    [InlineData("{\"saveFile\":{}}", StoreSettings.DefaultCipherKey)]
    [InlineData("{}", StoreSettings.DefaultCipherKey)]
    [InlineData("{\"saveFile\":{\"cipherKey\":7}}", StoreSettings.DefaultCipherKey)]
    public void The_save_file_key_comes_from_its_section_or_stays_built_in(string json, string key) =>
        Assert.Equal(key, StoreSettings.Parse(json).CipherKey);

    /// <summary>
    /// AES takes keys of 16, 24 or 32 bytes; these have 5 and 17.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0")]
    public void A_key_aes_cannot_use_is_a_configuration_error(string key) =>
        Assert.Throws<InvalidOperationException>(() => StoreSettings.Parse($"{{\"saveFile\":{{\"cipherKey\":\"{key}\"}}}}"));
}
