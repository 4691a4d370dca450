using Spotters.Content.Formats;
using Spotters.Content.Tables;
using Spotters.Server.Content;

namespace Spotters.Server.Tests.Content;

/// <summary>
/// A new tree serves its configuration and picture list before any pool picture is drawn; a picture asked for is drawn
/// then, for that request; a later start on the same folder keeps what was drawn.
/// </summary>
public sealed class IncrementalContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-incremental-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task TheConfigurationIsServedAtOnceAndAPictureIsDrawnWhenAskedFor()
    {
        var root = Path.Combine(_dir, "content");
        var tree = new ContentTree(root, SharedContent.Keys);
        tree.Start(drawers: 0);
        var drawing = Assert.IsType<PictureDrawing>(tree.Drawing);
        Assert.Equal(0, drawing.Drawn);

        // The version file and the five configuration files are there, the picture list naming the whole pool.
        var config = Path.Combine(root, ContentBuilder.ProductionRoot, ContentBuilder.DefaultAppVersion);
        Assert.Equal(6, Directory.GetFiles(config).Length);
        var list = Bundle.Read(File.ReadAllBytes(Directory.GetFiles(config, "*_imageidlist").Single()))["imageidlist"].Bytes;
        Assert.Equal(ContentPlan.PoolImageCount, System.Text.Encoding.UTF8.GetString(list).Split('\n').Length);
        await tree.ReadyAsync(ContentBuilder.DefaultAppVersion + "/" + Path.GetFileName(Directory.GetFiles(config, "*_imageidlist").Single()));
        Assert.Equal(0, drawing.Drawn);

        // The level's second picture, asked for first: drawn for the request, and only it.
        var id = ContentPlan.FirstPoolImageId + 1;
        var increment = new IncrementalContent(root, new ContentPlan(ContentBuilder.DefaultSeed), SharedContent.Keys, [], Complete: false);
        var (info, texture) = increment.FilesOf(id);
        await tree.ReadyAsync(ContentTree.PictureBundleFolder + "/" + Path.GetFileName(texture));
        Assert.True(File.Exists(info) && File.Exists(texture));
        Assert.Equal(1, drawing.Drawn);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(texture)!));
        await tree.ReadyAsync(ContentTree.PictureInfoFolder + "/" + Path.GetFileName(info));
        Assert.Equal(1, drawing.Drawn);

        // Started again on the folder (the first run quit half-way): the drawn picture is kept, nothing is built whole.
        var again = new ContentTree(root, SharedContent.Keys);
        again.Start(drawers: 0);
        Assert.Equal(1, Assert.IsType<PictureDrawing>(again.Drawing).Drawn);
        Assert.False(File.Exists(Path.Combine(root, "content.stamp")));
    }

    [Fact]
    public void TheLevelsFirstPicturesAreDrawnFirstAndEveryPoolPictureOnce()
    {
        var plan = new ContentPlan(ContentBuilder.DefaultSeed);
        var difficulties = PoolDifficulties.For(ContentBuilder.DefaultSeed)!;
        var order = ContentBuilder.DrawingOrder(plan, difficulties);
        Assert.Equal(plan.PoolPictures.Select(p => p.Id).Order(), order.Select(p => p.Id).Order());

        // The first level slot's difficulty is the first picture's.
        var first = plan.LevelPlans.SelectMany(l => l.Rounds).SelectMany(r => r).First();
        Assert.Equal(first.ImageDifficult, difficulties[order[0].Id]);
    }
}
