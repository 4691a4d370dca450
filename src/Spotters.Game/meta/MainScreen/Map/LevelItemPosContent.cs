using System.Numerics;
using Spotters.Engine;
using Spotters.Game.Data.Content;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>Where each level button and each chapter's roadblock sits in the map strip (strip coordinates, x from its left edge).</summary>
public sealed class LevelItemPosContent : Behaviour
{
    public const float LevelSpacing = 170f;
    public const float ChapterGap = 260f;
    public const float EdgeMargin = 480f;
    public const float WaveHeight = 150f;

    public Vector2[] _levelItemPosArray = [];
    public Vector2[] _levelChapterItemPosArray = [];
    public Vector2 _timedChallengeChestPos;

    public Vector2 TimedChallengeChestPos => _timedChallengeChestPos;

    /// <summary>The strip's width once <see cref="Layout"/> has run.</summary>
    public float StripWidth { get; private set; }

    /// <summary>Lays the levels out along a wave, left to right, with a gap and a roadblock after each chapter's last level.</summary>
    public void Layout(IReadOnlyList<LevelInfo> levels, int maxChapter)
    {
        _levelItemPosArray = new Vector2[levels.Count == 0 ? 0 : levels.Max(l => l.LevelID)];
        _levelChapterItemPosArray = new Vector2[Math.Max(maxChapter, 0)];
        var x = EdgeMargin;
        var chapter = levels.Count > 0 ? levels[0].Chapter : 1;
        foreach (var level in levels)
        {
            if (level.Chapter != chapter)
            {
                if (chapter >= 1 && chapter <= _levelChapterItemPosArray.Length)
                    _levelChapterItemPosArray[chapter - 1] = new Vector2(x + (ChapterGap / 2) - (LevelSpacing / 2), 0);
                x += ChapterGap;
                chapter = level.Chapter;
            }

            _levelItemPosArray[level.LevelID - 1] = new Vector2(x, WaveHeight * MathF.Sin(level.LevelID * 0.75f));
            x += LevelSpacing;
        }

        if (chapter >= 1 && chapter <= _levelChapterItemPosArray.Length)
            _levelChapterItemPosArray[chapter - 1] = new Vector2(x + (ChapterGap / 2) - (LevelSpacing / 2), 0);
        StripWidth = x + ChapterGap + EdgeMargin;
    }

    public Vector2 GetLevelItemPos(int levelId)
    {
        if (levelId <= 0 || levelId > _levelItemPosArray.Length)
        {
            Log.Error($"[LevelItemPosContent] no position for level {levelId}");
            return Vector2.Zero;
        }

        return _levelItemPosArray[levelId - 1];
    }

    /// <summary>Where chapter <paramref name="chapter"/> begins in the strip: the strip's start, or just past the previous chapter's roadblock.</summary>
    public float GetChapterStartX(int chapter) => chapter <= 1 ? 0 : GetLevelChapterItemPos(chapter - 1).X + (ChapterGap / 2);

    public Vector2 GetLevelChapterItemPos(int chapter) =>
        chapter >= 1 && chapter <= _levelChapterItemPosArray.Length ? _levelChapterItemPosArray[chapter - 1] : Vector2.Zero;
}
