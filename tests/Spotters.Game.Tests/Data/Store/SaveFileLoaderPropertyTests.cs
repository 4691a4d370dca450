/*
 * Feeds damaged save files to DataStore, using CsCheck to generate 400 samples per test. The three
 * generators aim at different depths: raw noise, small edits to a valid enciphered file, and
 * validly enciphered JSON with a piece cut out. They all end in LoadNeverThrows, which writes the
 * bytes as local_user_data and checks what the load callback received.
 */
using CsCheck;
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Store;

/// <summary>Whatever bytes the save file holds, a load reports once and never throws.</summary>
[Collection(DataStoreCollection.Name)]
public sealed class SaveFileLoaderPropertyTests : IDisposable
{
    private static readonly string s_goodFile = CryptographyExtension.EncryptWithAES(GsonSerializer.Serialize(ProgressRecord.Sample(4)));

    private readonly TempFolder _folder = new();

    public SaveFileLoaderPropertyTests()
    {
        // DataStore is a singleton, so it has to be pointed at this test's folder before a load.
        DataStore.Instance.Initialize(_folder.Path);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Random_bytes_never_escape_as_an_exception() =>
        Gen.Byte.Array[0, 300].Sample(LoadNeverThrows, iter: 400);

    [Fact]
    public void Mutated_save_files_never_escape_as_an_exception()
    {
        // The position stops at the last index so that replacing and removing always have a
        // character to act on. The characters are printable ASCII, one byte each.
        var mutation = Gen.Select(Gen.Int[0, s_goodFile.Length - 1], Gen.Int[0, 3], Gen.Char['!', '~']);
        mutation.Sample(
            (at, kind, c) =>
            {
                var text = kind switch
                {
                    0 => s_goodFile[..at],
                    1 => string.Concat(s_goodFile.AsSpan(0, at), c.ToString(), s_goodFile.AsSpan(at + 1)),
                    2 => s_goodFile.Insert(at, c.ToString()),
                    _ => s_goodFile.Remove(at, 1),
                };
                LoadNeverThrows(System.Text.Encoding.ASCII.GetBytes(text));
            },
            iter: 400);
    }

    [Fact]
    public void Enciphered_json_fragments_never_escape_as_an_exception()
    {
        var json = GsonSerializer.Serialize(ProgressRecord.Sample(2));
        Gen.Select(Gen.Int[0, json.Length], Gen.Int[0, json.Length]).Sample(
            (a, b) =>
            {
                // Ordering the two cuts gives a valid range to drop: 5 and 2 remove characters 2
                // to 4, and equal cuts leave the JSON whole.
                var (from, to) = a <= b ? (a, b) : (b, a);
                var fragment = json[..from] + json[to..];
                // Enciphering the fragment gets it past decryption, so the damage is met by the
                // JSON reader.
                LoadNeverThrows(System.Text.Encoding.ASCII.GetBytes(CryptographyExtension.EncryptWithAES(fragment)));
            },
            iter: 400);
    }

    private void LoadNeverThrows(byte[] content)
    {
        var path = _folder.File("local_user_data");
        File.WriteAllBytes(path, content);
        var calls = 0;
        ActionException? error = null;
        ProgressRecord? record = null;

        DataStore.Instance.LoadAsync<ProgressRecord>(DataStore.DataTypeEnum.LOCAL_USER_DATA, (e, r) =>
        {
            calls++;
            error = e;
            record = r;
        });

        // The count is checked straight after the call, so the callback has to run before
        // LoadAsync returns.
        Assert.Equal(1, calls);
        Assert.False(error is not null && record is not null);
        if (error is not null)
            Assert.Equal(ActionException.LOAD_DATA_ERROR, error.ErrorCode);
        // Removes set-aside copies so that they do not pile up from sample to sample.
        foreach (var aside in Directory.GetFiles(_folder.Path, "*.bad*"))
            File.Delete(aside);
    }
}
