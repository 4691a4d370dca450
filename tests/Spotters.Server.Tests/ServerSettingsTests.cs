/*
 * Checks ServerSettings against the shared settings file: one test loads it unchanged, the other
 * damages a single member of an in-memory copy. The damaged tree goes to ServerSettings.Parse as
 * text, so the file on disk stays intact for other tests.
 */
using System.Text.Json.Nodes;

namespace Spotters.Server.Tests;

/// <summary>The server's settings: a file that lacks a secret or holds a bad value is a configuration error.</summary>
public sealed class ServerSettingsTests
{
    [Fact]
    public void The_shared_file_reads_and_its_text_form_shows_no_secret()
    {
        var settings = TestSettings.Server;
        Assert.Equal(32, settings.SandHash.Length);
        Assert.DoesNotContain(settings.SandHash, settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(settings.StoreSecret, settings.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("backend", null)]
    [InlineData("saveFile", null)]
    [InlineData("backend.sand_hash", null)]
    [InlineData("backend.receipt_word", "")]
    [InlineData("backend.store_secret", "7")]
    [InlineData("backend.picture_key", "\"short\"")]
    [InlineData("saveFile.cipherKey", "\"0123456789abcdé\"")]
    [InlineData("backend.port", "\"5280\"")]
    [InlineData("backend.port", "52.8")]
    [InlineData("backend.port", "70000")]
    [InlineData("backend.port", "-1")]
    public void A_missing_or_bad_value_is_a_configuration_error(string member, string? json)
    {
        var root = JsonNode.Parse(File.ReadAllText(TestSettings.FilePath))!.AsObject();
        // A dotted name gives parent and leaf: "backend.port" edits "port" inside "backend", while
        // "saveFile" has the root as its parent.
        var path = member.Split('.');
        var parent = path.Length == 1 ? root : root[path[0]]!.AsObject();
        parent.Remove(path[^1]);
        // Null leaves the member removed. Empty text is not valid JSON, so it stands for an empty
        // string value; other text is parsed, which keeps "5280" in quotes a string and 70000 a
        // number.
        if (json is not null)
            parent[path[^1]] = json.Length == 0 ? JsonValue.Create(string.Empty) : JsonNode.Parse(json);

        var e = Assert.Throws<InvalidOperationException>(() => ServerSettings.Parse(root.ToJsonString()));
        Assert.Contains(path[^1], e.Message, StringComparison.Ordinal);
    }
}
