/*
 * Generates pictures and plans twice from one seed and compares the results, since kept content is
 * only valid while the generator repeats itself.
 */
using Spotters.Content.Formats;
using Spotters.Content.Pictures;
using Spotters.Content.Tables;

namespace Spotters.Content.Tests.Pictures;

public sealed class PictureDeterminismTests
{
    [Fact]
    public void TheSameSeedGivesTheSameBytes()
    {
        var plan = new ContentPlan(ContentBuilder.DefaultSeed);
        // The guide picture must stay first: Skip(1) below relies on it to leave just the pool
        // pictures, which the kept difficulties are looked up for.
        PictureSpec[] specs = [plan.GuidePictures[0], plan.PoolPictures[1], plan.PoolPictures[12], plan.PoolPictures[101]];
        var first = ContentBuilder.GeneratePictures(specs);
        var second = ContentBuilder.GeneratePictures(specs);
        for (var i = 0; i < specs.Length; i++)
        {
            Assert.Equal(PictureBundle.Write(first[i]), PictureBundle.Write(second[i]));
            Assert.Equal(PictureRecord.From(first[i]).Write(), PictureRecord.From(second[i]).Write());
        }

        // The kept pool difficulties, which the configuration is served from before the pictures are drawn, are these.
        var kept = PoolDifficulties.For(ContentBuilder.DefaultSeed);
        Assert.NotNull(kept);
        Assert.All(first.Skip(1), p => Assert.Equal(p.Difficulty, kept[p.Id]));

        // Only the seed differs from specs[1], so unequal base pictures show that the seed really
        // reaches the drawing.
        var other = PictureGenerator.Generate(specs[1] with { Seed = specs[1].Seed + 1 });
        Assert.NotEqual(first[1].BasePng, other.BasePng);
    }

    [Fact]
    public void TheSamePlanGivesTheSameTables()
    {
        var a = new ContentPlan(ContentBuilder.DefaultSeed);
        var b = new ContentPlan(ContentBuilder.DefaultSeed);
        Assert.Equal(LevelTables.Levels(a.LevelPlans), LevelTables.Levels(b.LevelPlans));
        Assert.Equal(a.PoolPictures, b.PoolPictures);
    }
}
