/*
 * Pins down the formats of the generated content and the way the server tree is built on disk. The
 * format tests compare names, records, bundles and the version file with fixed values or read back
 * what was written. The tree tests call ContentBuilder.BuildServerContent on temporary folders to
 * check refusal, concurrent building and reuse, and delete those folders in a finally block. Names
 * are enciphered with Keys.NameKey and picture data with Keys.PictureKey.
 */
using System.Text;
using Spotters.Content.Formats;
using Spotters.Content.Pictures;
using Spotters.Content.Tables;

namespace Spotters.Content.Tests.Pictures;

public sealed class PictureFormatTests
{
    /// <summary>
    /// Read from the repository's own settings file, so the tests that use these keys fail if it is
    /// missing or incomplete.
    /// </summary>
    private static readonly ContentKeys Keys = ContentKeys.Load(Path.Combine(RepoFiles.Root, "settings", "spotters.json"));

    /// <summary>
    /// The expected tokens hold only for the name key in the settings file; changing that key means
    /// new tokens here, and new names for the downloads.
    /// </summary>
    [Theory]
    [InlineData("levelinfo", "lhcCZXFUkWThtS95QscTfw%253d%253d")]
    [InlineData("imagedetails", "CpkDX6%252bmWOzJNhLldpTCdA%253d%253d")]
    [InlineData("limit_challenge", "MCTWX9c00cWo2bQeDZNr%252bg%253d%253d")]
    [InlineData("rewardinfo", "k7WzowS6Z73WnZqefJEwNA%253d%253d")]
    [InlineData("imageidlist", "hKYWOzJ1K9Y0wL2c1HDaZQ%253d%253d")]
    [InlineData("10138", "dxdfZiYpxaIF5k3IJyc8iA%253d%253d")]
    [InlineData("version", "TklkE7d1wJYyGQi98ClVng%253d%253d")]
    public void DownloadNamesAreTheEncipheredNameEscapedTwice(string name, string token)
    {
        Assert.Equal(token, DownloadNames.UrlToken(name, Keys.NameKey));
        // The file name carries one escape fewer than the URL. An "=" is "%3d" after one escape
        // and "%253d" after two, so turning "%25" back into "%" takes off the outer one.
        Assert.Equal(token.Replace("%25", "%", StringComparison.Ordinal), DownloadNames.FileToken(name, Keys.NameKey));
    }

    /// <summary>
    /// 15 and 17 sit on either side of the valid length 16, and 0 is the empty key. Assert.Throws
    /// wants exactly ArgumentException; a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(0)]
    public void AKeyOfAWrongLengthIsRefused(int length) =>
        Assert.Throws<ArgumentException>(() => ContentCipher.Encrypt([1, 2, 3], new string('k', length)));

    [Fact]
    public void ThePictureRecordIsWhatABinaryWriterGivesWithTenSlots()
    {
        var record = new PictureRecord(10138, 2, 4, [new PointRecord(1, "-12|40", 3, "0|1|0.5|0|5|2|-3"), new PointRecord(2, "100|-7", 5, "30|0.8|0.6|1|0|0|0")], 1);
        var bytes = record.Write();
        // Integers are stored low byte first: 10138 is 0x279A, so the record starts 9A 27 00 00.
        Assert.Equal(BitConverter.GetBytes(10138), bytes[..4]);
        Assert.Equal(BitConverter.GetBytes(1), bytes[^4..]);

        // Slot one starts after the three integers: a one-byte length, then the UTF-8 text.
        Assert.Equal(1, bytes[12]);
        // The slot's first text is the point's id as a digit character, not as a binary integer.
        Assert.Equal((byte)'1', bytes[13]);

        // Eight empty slots are four zero-length strings each, just before the layout.
        Assert.Equal(new byte[32], bytes[^36..^4]);
        // Record equality compares a list member by reference, so the points are compared element
        // by element here, and the other members next with the points emptied on both sides.
        Assert.Equal(record.Points, PictureRecord.Read(bytes).Points);
        Assert.Equal(record with { Points = [] }, PictureRecord.Read(bytes) with { Points = [] });
        // Eleven points do not fit the ten slots, and must throw rather than be cut short.
        Assert.Throws<InvalidOperationException>(() => (record with { Points = [.. Enumerable.Repeat(record.Points[0], 11)] }).Write());
    }

    [Fact]
    public void APictureBundleHoldsTheBaseAndOnePatchPerPointAndDeciphersWithThePictureKey()
    {
        var plan = new ContentPlan(ContentBuilder.DefaultSeed);
        var picture = PictureGenerator.Generate(plan.PoolPictures[0]);
        var sealedBundle = ContentCipher.Encrypt(PictureBundle.Write(picture), Keys.PictureKey);
        var assets = Bundle.Read(ContentCipher.Decrypt(sealedBundle, Keys.PictureKey));
        // Key "0" is the base picture and the other keys are point ids as text. The keys are
        // sorted first so that the check does not hang on the bundle's own order.
        Assert.Equal(["0", .. picture.Points.Select(p => p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))], assets.Keys.Order(StringComparer.Ordinal).ThenBy(k => k.Length), StringComparer.Ordinal);
        Assert.Equal(picture.BasePng, assets["0"].Bytes);
        Assert.All(assets.Values, a => Assert.Equal(BundleAssetKind.Texture, a.Kind));
        var record = PictureRecord.Read(ContentCipher.Decrypt(ContentCipher.Encrypt(PictureRecord.From(picture).Write(), Keys.PictureKey), Keys.PictureKey));
        Assert.Equal(picture.Id, record.Id);
        Assert.Equal(picture.Points.Count, record.Points.Count);
    }

    [Fact]
    public void TheVersionFileListsNameAndHashWithoutAFinalLineEnd()
    {
        var files = new[] { new KeyValuePair<string, byte[]>("levelinfo", Bundle.WriteText("levelinfo", "a")), new KeyValuePair<string, byte[]>("rewardinfo", Bundle.WriteText("rewardinfo", "b")) };
        var text = Encoding.UTF8.GetString(Bundle.Read(VersionFile.Write(files))["version"].Bytes);
        var lines = text.Split('\n');
        // A line end after the last entry would give a third, empty element here.
        Assert.Equal(2, lines.Length);
        Assert.Equal("levelinfo:" + VersionFile.Hash(files[0].Value), lines[0]);
        Assert.Matches("^rewardinfo:[0-9a-f]{32}$", lines[1]);
        // The version file hashes the written bundle, so equal text has to give equal bytes;
        // otherwise the hash would change while the content did not.
        Assert.Equal(Bundle.WriteText("x", "same"), Bundle.WriteText("x", "same"));
    }

    [Fact]
    public void AFolderThatIsNotAContentTreeIsNeverReplaced()
    {
        var dir = Directory.CreateTempSubdirectory("spotters-not-content-");
        try
        {
            // One foreign file is enough to make the folder something other than a content tree,
            // and its text shows afterwards whether it was touched.
            var mine = Path.Combine(dir.FullName, "notes.txt");
            File.WriteAllText(mine, "keep me");

            Assert.Throws<InvalidOperationException>(() => ContentBuilder.BuildServerContent(dir.FullName, Keys, pictureLimit: 1));
            Assert.Equal("keep me", File.ReadAllText(mine));
            Assert.False(Directory.Exists(dir.FullName + ".building"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void BuildersRacingForOneTreeAllGetTheWholeTreeAndLeaveNoStagingBehind()
    {
        // Test runs of two checkouts, or two test projects, may ask for one tree at the same moment.
        var dir = Path.Combine(Path.GetTempPath(), "spotters-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            const int builders = 4;
            using var start = new Barrier(builders);
            var built = new ServerContent[builders];
            // The barrier lets nobody through until four builders have arrived, so a
            // MaxDegreeOfParallelism below that would leave the test waiting forever. Each builder
            // writes only its own array element, so no lock is needed.
            Parallel.For(0, builders, new ParallelOptions { MaxDegreeOfParallelism = builders }, i =>
            {
                start.SignalAndWait();
                built[i] = ContentBuilder.BuildServerContent(dir, Keys, parallelism: 1, pictureLimit: 1);
            });

            Assert.All(built, b => Assert.Equal(1, b.Pictures));
            // A further call with the same limit must take the finished tree as it stands, which
            // shows that the race left a valid one.
            Assert.True(ContentBuilder.BuildServerContent(dir, Keys, pictureLimit: 1).FromCache);
            // Staging folders are siblings of the tree, named after it with ".building" and
            // possibly more, hence the search in the parent folder.
            Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(dir)!, Path.GetFileName(dir) + ".building*"));
        }
        finally
        {
            // The folder is missing if the build failed early; deleting it unchecked would throw
            // and hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void TheServerTreeIsBuiltOnceAndThenKept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "spotters-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A few pictures show the layout and the keeping; the fixture already generates the whole pool.
            const int pictures = 3;
            var built = ContentBuilder.BuildServerContent(dir, Keys, pictureLimit: pictures);
            Assert.False(built.FromCache);
            Assert.Equal(pictures, built.Pictures);
            var root = Path.Combine(dir, ContentBuilder.ProductionRoot);
            foreach (var name in DownloadTables.Names)
            {
                // Table files are named token first, then the plain name, and are read as bundles
                // without deciphering.
                var bundle = Bundle.Read(File.ReadAllBytes(Path.Combine(root, ContentBuilder.DefaultAppVersion, DownloadNames.FileToken(name, Keys.NameKey) + "_" + name)));
                Assert.Equal(BundleAssetKind.Text, bundle[name].Kind);
                Assert.Contains(name + ":", built.VersionText, StringComparison.Ordinal);
            }

            var id = ContentPlan.FirstPoolImageId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Picture records are named the other way round, id first and then token, and their
            // content is enciphered: the name key gives the path, the picture key opens the bytes.
            var info = File.ReadAllBytes(Path.Combine(root, "encryptimageinfos", $"{id}_{DownloadNames.FileToken(id, Keys.NameKey)}.bytes"));
            Assert.Equal(ContentPlan.FirstPoolImageId, PictureRecord.Read(ContentCipher.Decrypt(info, Keys.PictureKey)).Id);
            Assert.True(ContentBuilder.BuildServerContent(dir, Keys, pictureLimit: pictures).FromCache);

            // A tree of another picture count is not taken for this one.
            var rebuilt = ContentBuilder.BuildServerContent(dir, Keys, pictureLimit: pictures + 1);
            Assert.False(rebuilt.FromCache);
            // The limit went from 3 to 4, and the folder holds one file for each picture.
            Assert.Equal(pictures + 1, Directory.GetFiles(Path.Combine(root, "encrypttextures")).Length);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
