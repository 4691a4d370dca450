using Spotters.Content.Formats;
using Spotters.Content.Pictures;
using Spotters.Content.Tables;

// One instance for the whole run: generating every picture is the costliest thing these tests do.
[assembly: AssemblyFixture(typeof(Spotters.Content.Tests.Pictures.PictureContentFixture))]

namespace Spotters.Content.Tests.Pictures;

/// <summary>The whole generated content of the default seed, built once for the tests that look at all of it.</summary>
public sealed class PictureContentFixture
{
    public PictureContentFixture()
    {
        Plan = new ContentPlan(ContentBuilder.DefaultSeed);
        Guide = ContentBuilder.GeneratePictures(Plan.GuidePictures);
        Pool = ContentBuilder.GeneratePictures(Plan.PoolPictures);
        Shipped = ShippedTables.Build(Plan, Guide);
        Downloads = DownloadTables.Build(Plan, Pool);
    }

    public ContentPlan Plan { get; }

    public GeneratedPicture[] Guide { get; }

    public GeneratedPicture[] Pool { get; }

    public IEnumerable<GeneratedPicture> All => Guide.Concat(Pool);

    public Dictionary<string, string> Shipped { get; }

    public Dictionary<string, string> Downloads { get; }
}
