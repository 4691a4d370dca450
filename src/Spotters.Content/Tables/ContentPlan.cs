using Spotters.Content.Pictures;

namespace Spotters.Content.Tables;

/// <summary>One picture slot of a round: "[difficulty:configured id:points:difficulty level]".</summary>
public sealed record SlotPlan(int ImageDifficult, int ConfiguredImageId, int DifferencePointNum, int DifficultLevel)
{
    public string Text => $"[{ImageDifficult}:{ConfiguredImageId}:{DifferencePointNum}:{DifficultLevel}]";
}

/// <summary>One level: type 1 knockout (1..3 rounds) or 2 championship (3 rounds), its rounds of slots and opponent group.</summary>
public sealed record LevelPlan(int LevelId, int Chapter, int LevelType, IReadOnlyList<IReadOnlyList<SlotPlan>> Rounds, int RobotGroup)
{
    public static string RoundText(IReadOnlyList<SlotPlan> round) => string.Join('#', round.Select(s => s.Text));
}

/// <summary>
/// Everything the content is made of, decided from one seed: which pictures exist (theme, layout, target tier, point count),
/// the guided levels, the downloadable levels and the timed challenges.
/// </summary>
public sealed class ContentPlan
{
    public const int FirstGuideImageId = 10122;
    public const int GuideImageCount = 16;
    public const int FirstPoolImageId = FirstGuideImageId + GuideImageCount;
    public const int PoolImageCount = 168;
    public const int Chapters = 4;
    public const int LevelsPerChapter = 15;
    public const int GuideLevels = 5;
    public const int TimedChallenges = 8;
    public const int TimedLevelsPerChallenge = 5;

    /// <summary>Pool pictures have at least this many points, so any slot of up to this many fits any pool picture.</summary>
    public const int MinPoolPoints = 7;

    /// <summary>The tutorial visits the first picture's points in this order.</summary>
    public static readonly IReadOnlyList<int> TutorialOrder = [3, 4, 1, 5, 2];

    private static readonly int[][] GuideRounds =
    [
        [2], [3], [2, 1], [2, 2], [2, 2],
    ];

    private static readonly int[] GuidePoints = [5, 5, 5, 6, 6, 6, 6, 7, 6, 6, 7, 7, 7, 7, 8, 8];

    public ContentPlan(long seed)
    {
        Seed = seed;
        GuidePictures = [.. Enumerable.Range(0, GuideImageCount).Select(i => new PictureSpec(
            FirstGuideImageId + i,
            Themes.All[(i * 3) % Themes.All.Count],
            i < 2 ? PictureLayout.Horizonal : (PictureLayout)(i % 2),
            i < 9 ? 1 : 2,
            GuidePoints[i],
            PictureSeed(seed, FirstGuideImageId + i),
            i == 0 ? TutorialOrder : null))];
        PoolPictures = [.. Enumerable.Range(0, PoolImageCount).Select(i =>
        {
            var tier = 1 + (i % 3);
            var points = MinPoolPoints + ((tier - 1) * 1) + (i / 3 % 2);
            return new PictureSpec(
                FirstPoolImageId + i,
                Themes.All[(i / 3) % Themes.All.Count],
                (PictureLayout)((i / 2) % 2),
                tier,
                Math.Min(points, 10),
                PictureSeed(seed, FirstPoolImageId + i));
        })];
        GuideLevelPlans = BuildGuideLevels();
        LevelPlans = BuildLevels();
        TimedChallengePlans = BuildTimedChallenges();
    }

    public long Seed { get; }

    public IReadOnlyList<PictureSpec> GuidePictures { get; }

    public IReadOnlyList<PictureSpec> PoolPictures { get; }

    public IEnumerable<PictureSpec> AllPictures => GuidePictures.Concat(PoolPictures);

    /// <summary>Guided levels 1..5, every slot a fixed guide picture played with all of its points.</summary>
    public IReadOnlyList<LevelPlan> GuideLevelPlans { get; }

    /// <summary>Downloadable levels 6..60.</summary>
    public IReadOnlyList<LevelPlan> LevelPlans { get; }

    /// <summary>Timed challenges by id: each a list of single-slot levels 1..5.</summary>
    public IReadOnlyList<IReadOnlyList<SlotPlan>> TimedChallengePlans { get; }

    public static long PictureSeed(long seed, int id) => (long)SeededRandom.For(seed, id).NextULong();

    private List<LevelPlan> BuildGuideLevels()
    {
        var levels = new List<LevelPlan>();
        var next = 0;
        for (var l = 0; l < GuideLevels; l++)
        {
            var rounds = new List<IReadOnlyList<SlotPlan>>();
            foreach (var count in GuideRounds[l])
            {
                var round = new List<SlotPlan>();
                for (var s = 0; s < count; s++)
                {
                    var spec = GuidePictures[next++];
                    round.Add(new SlotPlan(spec.Tier, spec.Id, spec.PointCount, 1 + Math.Min(l, 2)));
                }

                rounds.Add(round);
            }

            levels.Add(new LevelPlan(l + 1, 1, 1, rounds, RobotGroups.Guide));
        }

        return levels;
    }

    private List<LevelPlan> BuildLevels()
    {
        var random = SeededRandom.For(Seed, 777);
        var levels = new List<LevelPlan>();
        for (var id = GuideLevels + 1; id <= Chapters * LevelsPerChapter; id++)
        {
            var chapter = ((id - 1) / LevelsPerChapter) + 1;
            var inChapter = (id - 1) % LevelsPerChapter;
            var championship = inChapter == LevelsPerChapter - 1;
            var roundCount = championship ? 3 : 1 + (inChapter % 3);
            var rounds = new List<IReadOnlyList<SlotPlan>>();
            for (var r = 0; r < roundCount; r++)
            {
                var pictures = championship ? 1 : 1 + ((inChapter + r + chapter) % 3);
                if (roundCount == 3)
                {
                    pictures = Math.Min(pictures, 2);
                }

                var round = new List<SlotPlan>();
                for (var s = 0; s < pictures; s++)
                {
                    round.Add(Slot(chapter, random));
                }

                rounds.Add(round);
            }

            levels.Add(new LevelPlan(id, chapter, championship ? 2 : 1, rounds, RobotGroups.ForChapter(chapter)));
        }

        return levels;
    }

    private static SlotPlan Slot(int chapter, SeededRandom random)
    {
        var difficulty = chapter switch
        {
            1 => 1,
            2 => random.Chance(0.6f) ? 1 : 2,
            3 => 2,
            4 => random.Chance(0.5f) ? 2 : 3,
            5 => random.Chance(0.7f) ? 3 : 2,
            _ => 3,
        };
        var points = difficulty switch { 1 => random.Next(5, 7), 2 => random.Next(5, 8), _ => random.Next(6, 8) };
        var level = Math.Clamp(chapter - 1 + random.Next(0, 3), 1, 5);
        if (chapter >= 5 && random.Chance(0.15f))
        {
            level = 6;
        }

        return new SlotPlan(difficulty, 0, points, level);
    }

    private static List<IReadOnlyList<SlotPlan>> BuildTimedChallenges()
    {
        var challenges = new List<IReadOnlyList<SlotPlan>>();
        for (var c = 0; c < TimedChallenges; c++)
        {
            challenges.Add([.. Enumerable.Range(0, TimedLevelsPerChallenge).Select(l => new SlotPlan(
                1 + ((l + c) % 3), 0, 5 + ((l + c) % 3), 1 + ((l + (2 * c)) % 5)))]);
        }

        return challenges;
    }
}

/// <summary>Opponent groups: the guided levels use only kinds that never take a round's last point (the even kinds).</summary>
public static class RobotGroups
{
    public const int Guide = 1;
    public const int RobotKinds = 20;

    public static int ForChapter(int chapter) => 1 + chapter;

    public static IEnumerable<int> All => Enumerable.Range(Guide, 1 + ContentPlan.Chapters);

    /// <summary>Weight of a kind (1..20) in a group.</summary>
    public static int Weight(int group, int kind)
    {
        if (group == Guide)
        {
            return kind % 2 == 0 ? 5 : 0;
        }

        // Later chapters lean towards the higher kinds.
        var chapter = group - 1;
        var centre = 2 + (chapter * 3);
        var distance = Math.Abs(kind - centre);
        return Math.Max(0, 10 - (distance * 2));
    }
}
