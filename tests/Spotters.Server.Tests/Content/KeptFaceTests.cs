using System.Net;
using Spotters.Content.Social;
using Spotters.Server.Content;
using Spotters.Server.Social;

namespace Spotters.Server.Tests.Content;

/// <summary>
/// The leaderboard accounts' faces kept with the content: served from their files, a missing or damaged one drawn
/// once and kept, and drawn ahead so a later run draws none.
/// </summary>
public sealed class KeptFaceTests : IDisposable
{
    private readonly TempDir _dir = new();

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Damages => ["a flipped byte", "cut short", "empty", "another size"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task TheGraphServesAKeptFaceAndDrawsAMissingOrDamagedOneOnceAndKeepsIt(string damage)
    {
        var root = CopyOfTheTree();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { DataDir = _dir.Sub("server"), Settings = TestSettings.Server, ContentDir = root, ContentPictureLimit = SharedContent.Pictures }, Ct);
        using var http = new HttpClient();
        var faces = server.Content.Faces;
        async Task<byte[]> Face(int user)
        {
            using var reply = await http.GetAsync($"{server.BaseAddress}{GraphRoutes.Prefix}{SocialAccounts.UserAccountId(user)}/picture?type=large", Ct);
            Assert.Equal((HttpStatusCode.OK, "image/png"), (reply.StatusCode, reply.Content.Headers.ContentType?.MediaType));
            return await reply.Content.ReadAsByteArrayAsync(Ct);
        }

        // Missing: drawn for the request, kept, and served from the file afterwards.
        var drawn = SocialAccounts.Picture(SocialAccounts.UserAccountId(7));
        Assert.Equal(drawn, await Face(7));
        Assert.Equal(drawn, File.ReadAllBytes(faces.FileOf(7)));
        Assert.Equal(drawn, await Face(7));
        Assert.Equal(1, faces.Drawn);

        // A kept file is what is served (here another user's face, to tell it from a drawing).
        var other = SocialAccounts.Picture(SocialAccounts.UserAccountId(9));
        File.WriteAllBytes(faces.FileOf(8), other);
        Assert.Equal(other, await Face(8));
        Assert.Equal(1, faces.Drawn);

        // Damaged: never served; drawn again and the file mended.
        File.WriteAllBytes(faces.FileOf(7), Damaged(drawn, damage));
        Assert.Equal(drawn, await Face(7));
        Assert.Equal(drawn, File.ReadAllBytes(faces.FileOf(7)));
        Assert.Equal(2, faces.Drawn);
    }

    [Fact]
    public async Task FacesDrawnAheadAreStampedSoALaterRunDrawsNoneAndADamagedOneIsDrawnAtItsRequest()
    {
        var root = CopyOfTheTree();
        var draws = 0;
        byte[] Counted(string account)
        {
            Interlocked.Increment(ref draws);
            return SocialAccounts.Picture(account);
        }

        using (var first = new FaceStore(root, 1, 5, Counted))
        {
            first.DrawAhead();
            await first.Finished.WaitAsync(TimeSpan.FromSeconds(60), Ct);
            Assert.True(first.Complete);
        }

        Assert.Equal(5, draws);
        Assert.All(Enumerable.Range(1, 5), u => Assert.True(SocialAccounts.IsWholePicture(File.ReadAllBytes(Path.Combine(root, FaceStore.Folder, u + ".png")))));

        // The next run: the stamp says every face is there, so nothing is drawn or read ahead; a face damaged since
        // is drawn when it is asked for.
        File.WriteAllBytes(Path.Combine(root, FaceStore.Folder, "3.png"), Damaged(File.ReadAllBytes(Path.Combine(root, FaceStore.Folder, "3.png")), "a flipped byte"));
        using (var again = new FaceStore(root, 1, 5, Counted))
        {
            again.DrawAhead();
            await again.Finished.WaitAsync(TimeSpan.FromSeconds(60), Ct);
            Assert.Equal(5, draws);
            Assert.Equal(SocialAccounts.Picture(SocialAccounts.UserAccountId(3)), again.Face(3));
            Assert.Equal(6, draws);
        }

        // A run that stopped half-way (no stamp yet): only the faces not on disk whole are drawn.
        File.Delete(Path.Combine(root, FaceStore.Folder, "faces.stamp"));
        File.Delete(Path.Combine(root, FaceStore.Folder, "4.png"));
        using (var resumed = new FaceStore(root, 1, 5, Counted))
        {
            resumed.DrawAhead();
            await resumed.Finished.WaitAsync(TimeSpan.FromSeconds(60), Ct);
            Assert.True(resumed.Complete);
        }

        Assert.Equal(7, draws);
    }

    [Fact]
    public async Task AFolderTheContentHasNotClaimedGetsNoFacesSoTheTreeCanStillBeBuiltThere()
    {
        var root = _dir.Sub("not-yet-content");
        Directory.CreateDirectory(root);
        using var faces = new FaceStore(root, 1, 2);

        // Served, not kept.
        Assert.True(SocialAccounts.IsWholePicture(faces.Face(1)));
        faces.DrawAhead();
        await Assert.ThrowsAsync<InvalidOperationException>(() => faces.Finished.WaitAsync(TimeSpan.FromSeconds(60), Ct));

        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
        Assert.Equal(1, faces.Drawn);
    }

    private static byte[] Damaged(byte[] png, string damage)
    {
        var bytes = (byte[])png.Clone();
        switch (damage)
        {
            case "a flipped byte":
                bytes[bytes.Length / 2] ^= 0x10;
                return bytes;
            case "cut short":
                return bytes[..^20];
            case "empty":
                return [];
            default:
                {
                    // A whole PNG, checksums and all, but not of a face's size.
                    using var small = new SkiaSharp.SKBitmap(255, 255);
                    using var data = small.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                    return data.ToArray();
                }
        }
    }

    private string CopyOfTheTree()
    {
        var from = SharedContent.Ensure().Root;
        var to = _dir.Sub("content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith(FaceStore.Folder, StringComparison.Ordinal))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, relative))!);
            File.Copy(file, Path.Combine(to, relative));
        }

        return to;
    }
}
