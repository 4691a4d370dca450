/*
 * Feeds random and damaged text to the table readers and passes as long as no exception escapes.
 * One property puts the same random text in place of every shipped table; the other damages one
 * table in one place.
 */
using CsCheck;
using Spotters.Game.Data.Content;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Content;

/// <summary>Whatever text a table holds, reading it either gives the table or a format error naming it, never another exception.</summary>
public sealed class CsvPropertyTests
{
    /// <summary>
    /// Separators are listed beside the printable range, so they turn up far more often than by
    /// even chance and the texts get past the first split.
    /// </summary>
    private static readonly Gen<char> s_csvChar = Gen.OneOf(Gen.Char[' ', '~'], Gen.Const('\n'), Gen.Const('\r'), Gen.Const(','), Gen.Const('#'), Gen.Const(':'), Gen.Const('|'), Gen.Const('-'), Gen.Char['0', '9']);

    [Fact]
    public void Random_text_through_every_table_reader_never_escapes()
    {
        Gen.String[s_csvChar, 0, 200].Sample(
            text =>
            {
                var files = CsvFixtures.Shipped().ToDictionary(kv => kv.Key, _ => text, StringComparer.Ordinal);
                _ = ShippedTables.Load(files.GetValueOrDefault);
                _ = ContentTableReaders.ReadImageIdList(text);
            },
            iter: 300);
    }

    [Fact]
    public void Mutated_shipped_tables_never_escape()
    {
        var originals = CsvFixtures.Shipped();
        var paths = originals.Keys.ToArray();
        Gen.Select(Gen.Int[0, paths.Length - 1], Gen.Int[0, 10_000], Gen.Int[0, 3], s_csvChar).Sample(
            (which, at, kind, c) =>
            {
                var files = new Dictionary<string, string>(originals, StringComparer.Ordinal);
                var text = files[paths[which]];
                // The position may equal the length. Cutting and inserting accept that, while
                // removing and replacing would go out of range and so leave the text unchanged.
                var i = at % (text.Length + 1);
                files[paths[which]] = kind switch
                {
                    0 => text[..i],
                    1 => text.Insert(i, c.ToString()),
                    2 => i < text.Length ? text.Remove(i, 1) : text,
                    _ => i < text.Length ? string.Concat(text.AsSpan(0, i), c.ToString(), text.AsSpan(i + 1)) : text,
                };
                var tables = ShippedTables.Load(files.GetValueOrDefault);
                // One table was touched, so no other may fail; none fails if the change was
                // harmless.
                Assert.True(tables.FailedTables.Count <= 1);
            },
            iter: 2000);
    }
}
