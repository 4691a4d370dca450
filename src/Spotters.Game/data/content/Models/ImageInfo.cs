/*
 * Holds a picture together with the differences a player can find in it, plus small records that
 * refer to pictures and differences by id. Points are looked up by id in a dictionary, and the
 * picture's lowest and highest point difficulty are derived from them on first read. Those two
 * values are then kept, so the points should be filled in before either is read.
 */
using System.Numerics;

namespace Spotters.Game.Data.Content;

/// <summary>One picture with its difference points by id, in insertion order (the order every strategy walks).</summary>
public sealed class ImageInfo
{
    public int ImageID;
    public ImageLayout ImageLayout;
    public ImageType ImageType;
    public int ImageDifficult;
    public Dictionary<int, ImageDifferencePointInfo>? PointInfos = [];

    /// <summary>
    /// -1 means not yet computed; it is also what callers read while the picture has no points.
    /// </summary>
    private int _minDifficulty = -1;
    private int _maxDifficulty = -1;

    public int DifferencePointCount => PointInfos?.Count ?? 0;

    public int MinDifficulty
    {
        get
        {
            ComputeDifficulties();
            return _minDifficulty;
        }
    }

    public int MaxDifficulty
    {
        get
        {
            ComputeDifficulties();
            return _maxDifficulty;
        }
    }

    public ImageDifferencePointInfo? GetImageDifferencePointInfo(int pointId) =>
        PointInfos is not null && PointInfos.TryGetValue(pointId, out var point) ? point : null;

    /// <summary>
    /// Fills both bounds in one go, so the minimum alone serves as the computed flag. Points of
    /// difficulty 2, 5 and 3 give 2 and 5; a point added later with 6 leaves the maximum at 5.
    /// </summary>
    private void ComputeDifficulties()
    {
        if (_minDifficulty != -1 || PointInfos is null || PointInfos.Count == 0)
            return;
        _minDifficulty = PointInfos.Values.Min(p => p.Diffcult);
        _maxDifficulty = PointInfos.Values.Max(p => p.Diffcult);
    }
}

/// <summary>One difference of a picture.</summary>
public sealed class ImageDifferencePointInfo
{
    public int ID;
    public ImageDifferenceNoticeType ImageDifferenceNoticeType;
    public DifferencePointType DifferencePointType;

    /// <summary>Picture coordinates.</summary>
    public Vector2 Pos;

    /// <summary>Whole degrees.</summary>
    public int Angle;
    public float SizeScaleX = 1f;
    public float SizeScaleY = 1f;
    public int Diffcult;
    public Vector2 Offset;
}

/// <summary>A difference of a picture of a level, by ids.</summary>
public readonly record struct LevelRoundImageDifferencePointInfo(int ImageId, int DifferenceId)
{
    public bool Equal(int imageId, int differenceId) => ImageId == imageId && DifferenceId == differenceId;
}

public sealed class ImageDetail
{
    public int ImageId;
    public int ImageDifficult;
}
