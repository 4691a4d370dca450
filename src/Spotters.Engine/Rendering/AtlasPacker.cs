namespace Spotters.Engine.Rendering;

/// <summary>A box of whole pixels in an atlas page, from its top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Overlaps(PixelRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public bool Contains(PixelRect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;
}

/// <summary>
/// Places boxes in one square page and takes them back, keeping every maximal free box (the "maximal rectangles"
/// way): packs mixed sprite sizes tightly, and a freed box is reused by the next that fits. Each box goes as high up
/// as it fits, so a page fills from its top and the rows below stay untouched (memory never written is not used).
/// No device state, any thread (one at a time).
/// </summary>
public sealed class AtlasPacker
{
    private readonly List<PixelRect> _free = [];
    private readonly List<PixelRect> _scratch = [];

    public AtlasPacker(int size)
    {
        if (size <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "a page needs a size");
        Size = size;
        _free.Add(new PixelRect(0, 0, size, size));
    }

    public int Size { get; }

    /// <summary>Boxes placed and not freed.</summary>
    public int Count { get; private set; }

    /// <summary>Pixels inside placed boxes.</summary>
    public long UsedPixels { get; private set; }

    /// <summary>A free place for a box of this size, now taken; false when the page has none.</summary>
    public bool TryPlace(int width, int height, out PixelRect placed)
    {
        placed = default;
        if (width <= 0 || height <= 0 || width > Size || height > Size)
            return false;
        var best = -1;
        int bestBottom = int.MaxValue, bestX = int.MaxValue;
        for (var i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width < width || f.Height < height)
                continue;
            var bottom = f.Y + height;
            if (bottom < bestBottom || (bottom == bestBottom && f.X < bestX))
            {
                best = i;
                bestBottom = bottom;
                bestX = f.X;
            }
        }

        if (best < 0)
            return false;
        placed = new PixelRect(_free[best].X, _free[best].Y, width, height);
        Split(placed);
        Count++;
        UsedPixels += (long)width * height;
        return true;
    }

    /// <summary>Gives a placed box back; a page with nothing left placed is whole again.</summary>
    public void Free(PixelRect box)
    {
        Count--;
        UsedPixels -= (long)box.Width * box.Height;
        if (Count <= 0)
        {
            Count = 0;
            UsedPixels = 0;
            _free.Clear();
            _free.Add(new PixelRect(0, 0, Size, Size));
            return;
        }

        // Not merged with its neighbours: boxes of the same sizes come back (a dialog opened again), and an empty
        // page starts over whole.
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (box.Contains(_free[i]))
                _free.RemoveAt(i);
        }

        _free.Add(box);
    }

    private void Split(PixelRect used)
    {
        _scratch.Clear();
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var f = _free[i];
            if (!f.Overlaps(used))
                continue;
            _free.RemoveAt(i);
            if (used.X > f.X)
                _scratch.Add(f with { Width = used.X - f.X });
            if (used.Right < f.Right)
                _scratch.Add(f with { X = used.Right, Width = f.Right - used.Right });
            if (used.Y > f.Y)
                _scratch.Add(f with { Height = used.Y - f.Y });
            if (used.Bottom < f.Bottom)
                _scratch.Add(f with { Y = used.Bottom, Height = f.Bottom - used.Bottom });
        }

        _free.AddRange(_scratch);

        // Drop a free box held inside another.
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            for (var j = 0; j < _free.Count; j++)
            {
                if (i != j && _free[j].Contains(_free[i]))
                {
                    _free.RemoveAt(i);
                    break;
                }
            }
        }
    }
}
