/*
 * Pins the exact text and ciphertext of save files, so that files already on disk stay readable.
 * Most tests push a ProgressRecord or SettingSwitcher through GsonSerializer and compare literal
 * JSON, then often read it back to show that nothing was lost beyond what the format drops. Others
 * feed hand-written JSON to the reader to fix which input is repaired, which falls back to
 * defaults and which ends in a FormatException.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Store;

[Collection(DataStoreCollection.Name)]
public sealed class SaveFileFormatTests
{
    [Fact]
    public void Untouched_switcher_is_the_known_vector()
    {
        var json = GsonSerializer.Serialize(new SettingSwitcher());

        Assert.Equal("{\"SoundOn\":true,\"MusicOn\":true}", json);
        // Both directions are compared with fixed text, since a changed key or cipher mode would
        // still pass a plain round trip. Equal input must give equal output, which rules out a
        // random initialisation vector.
        Assert.Equal("H7lQ8sfXpfiFqh4k62Cd8es3RrcTDD1CEyAxea/HEBQ=", CryptographyExtension.EncryptWithAES(json));
        Assert.Equal(json, CryptographyExtension.DecryptWithAES("H7lQ8sfXpfiFqh4k62Cd8es3RrcTDD1CEyAxea/HEBQ="));
    }

    [Theory]
    [InlineData("Zo\u00EB", "\"Zo\\u00EB\"")]
    [InlineData("a/b", "\"a/b\"")]
    [InlineData("q\"b\\", "\"q\\\"b\\\\\"")]
    [InlineData("\n\r\t\f\b", "\"\\n\\r\\t\\f\\b\"")]
    [InlineData("\u0001\u007F", "\"\\u0001\\u007F\"")]
    [InlineData("\u6F22~ ", "\"\\u6F22~ \"")]
    [InlineData("\U0001F600", "\"\\uD83D\\uDE00\"")]
    public void Strings_are_escaped_as_the_files_carry_them(string text, string expected)
    {
        var record = new ProgressRecord { PlayerName = text };

        var json = GsonSerializer.Serialize(record);

        // The trailing comma, there because PlayerName is not the last member, proves that the
        // value ends where expected.
        Assert.Contains("\"PlayerName\":" + expected + ",", json, StringComparison.Ordinal);
        Assert.Equal(text, GsonSerializer.Deserialize<ProgressRecord>(json).PlayerName);
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_a_replacement_so_the_file_stays_readable()
    {
        var record = new ProgressRecord { PlayerName = "a\uD800b" };

        var json = GsonSerializer.Serialize(record);

        Assert.Contains("\"a\\uFFFDb\"", json, StringComparison.Ordinal);
        Assert.Equal("a\uFFFDb", GsonSerializer.Deserialize<ProgressRecord>(json).PlayerName);
    }

    /// <summary>
    /// The second case has a lone low half, a valid pair and a lone high half, and just the pair
    /// survives. In the third the backslash is itself escaped, so uD800 is plain text and must not
    /// be touched. The fourth puts the broken escape in an unknown member's name, and the last in a
    /// dictionary key, where PlayerName is absent and keeps its default "You".
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerName\":\"a\\uD800b\"}", "a\uFFFDb", null)]
    [InlineData("{\"PlayerName\":\"\\udc00\\uD83D\\uDE00\\uD83D\"}", "\uFFFD\U0001F600\uFFFD", null)]
    [InlineData("{\"PlayerName\":\"\\\\uD800\"}", "\\uD800", null)]
    [InlineData("{\"Pl\\uDBFFayer\":1,\"PlayerName\":\"x\"}", "x", null)]
    [InlineData("{\"GuideFlags\":{\"k\\uD800\":true}}", "You", "k\uFFFD")]
    public void Lone_surrogate_escapes_read_as_replacement_characters_in_values_names_and_keys(string json, string name, string? key)
    {
        var record = GsonSerializer.Deserialize<ProgressRecord>(json);

        Assert.Equal(name, record.PlayerName);
        if (key is not null)
            Assert.True(record.GuideFlags[key]);
    }

    /// <summary>
    /// 4294967296 is 2^32, which an unchecked cast to 32 bits would turn into 0, and -2147483649 is
    /// one below the smallest int. Both must fail instead of wrapping round to another value.
    /// </summary>
    [Theory]
    [InlineData("4294967296")]
    [InlineData("-2147483649")]
    [InlineData("1.5")]
    public void An_enumeration_value_its_type_cannot_hold_is_a_format_error(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Throws<FormatException>(() => GsonCodecs.Enum<DataStore.DataTypeEnum>().Read(doc.RootElement));
        using var fits = System.Text.Json.JsonDocument.Parse("3");
        Assert.Equal(DataStore.DataTypeEnum.LOCAL_COMPETITION_CACHE, GsonCodecs.Enum<DataStore.DataTypeEnum>().Read(fits.RootElement));
    }

    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0, "01/01/0001 00:00:00")]
    [InlineData(2026, 3, 5, 14, 7, 9, "03/05/2026 14:07:09")]
    [InlineData(1999, 12, 31, 23, 59, 59, "12/31/1999 23:59:59")]
    public void Date_times_use_the_invariant_month_day_year_form(int y, int mo, int d, int h, int mi, int s, string expected)
    {
        // The extra 400 ms and the UTC kind are there to be lost: the text form has whole seconds
        // and no zone.
        var record = new ProgressRecord { CDEndTime = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc).AddMilliseconds(400) };

        var json = GsonSerializer.Serialize(record);

        Assert.Contains("\"CDEndTime\":\"" + expected + "\"", json, StringComparison.Ordinal);
        var back = GsonSerializer.Deserialize<ProgressRecord>(json).CDEndTime;
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), back);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);
    }

    [Fact]
    public void Int_keyed_dictionaries_use_decimal_names_and_read_back_as_integers()
    {
        var record = new ProgressRecord();
        record.ImageFails[7] = 1;
        record.ImageFails[12] = 2;

        var json = GsonSerializer.Serialize(record);

        Assert.Contains("\"ImageFails\":{\"7\":1,\"12\":2}", json, StringComparison.Ordinal);
        // Insertion order is kept; sorting the names as text would put "12" before "7".
        Assert.Equal([7, 12], GsonSerializer.Deserialize<ProgressRecord>(json).ImageFails.Keys);
    }

    [Fact]
    public void Members_are_written_in_declaration_order_without_whitespace()
    {
        var json = GsonSerializer.Serialize(new ProgressRecord());

        // The literal fixes names, order and defaults together, so renaming or moving a record
        // member shows up here as a format change.
        Assert.Equal(
            "{\"AppVersion\":\"1.0.0\",\"LaunchTimes\":0,\"LastStoreTimestamp\":0,\"Coins\":0,\"PlayerName\":\"You\","
            + "\"CDEndTime\":\"01/01/0001 00:00:00\",\"Levels\":[],\"FinishImageIdList\":[],\"ImageFails\":{},\"GuideFlags\":{},"
            + "\"SettingSwitcher\":{\"SoundOn\":true,\"MusicOn\":true}}",
            json);
    }

    [Fact]
    public void A_whole_record_reads_back_and_writes_the_same_bytes()
    {
        var json = GsonSerializer.Serialize(ProgressRecord.Sample(300));

        var again = GsonSerializer.Serialize(GsonSerializer.Deserialize<ProgressRecord>(json));

        // Comparing the two texts covers the members that are written without needing equality on
        // the record types.
        Assert.Equal(json, again);
    }

    [Fact]
    public void Missing_members_read_as_defaults_and_unknown_members_are_skipped()
    {
        var record = GsonSerializer.Deserialize<SettingSwitcher>("{\"SoundOn\":false,\"Volume\":3,\"Extra\":{\"a\":[1]}}");

        // The order of these checks matters: reading MusicOn supplies the default true and also
        // makes the key present, so HasKey has to be asked once before and once after.
        Assert.False(record.HasKey(nameof(SettingSwitcher.MusicOn)));
        Assert.True(record.MusicOn);
        Assert.True(record.HasKey(nameof(SettingSwitcher.MusicOn)));
        Assert.False(record.SoundOn);
    }

    /// <summary>
    /// The cases cover a wrong kind inside a nested object, a fraction and a number too large for a
    /// 32-bit integer, a date in another form, a dictionary name that is not a number, an object in
    /// place of a list, and an array as the root.
    /// </summary>
    [Theory]
    [InlineData("{\"SettingSwitcher\":{\"SoundOn\":\"yes\"}}")]
    [InlineData("{\"Coins\":1.5}")]
    [InlineData("{\"Coins\":99999999999}")]
    [InlineData("{\"CDEndTime\":\"2026-03-05\"}")]
    [InlineData("{\"ImageFails\":{\"x\":1}}")]
    [InlineData("{\"Levels\":{}}")]
    [InlineData("[1,2]")]
    public void Json_of_the_wrong_kind_is_a_format_error(string json)
    {
        Assert.Throws<FormatException>(() => GsonSerializer.Deserialize<ProgressRecord>(json));
    }
}
