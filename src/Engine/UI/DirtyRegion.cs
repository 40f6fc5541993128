namespace PicturePuzzle.Engine;

/// <summary>
/// The parts of the window a frame changes, as a few whole-pixel rectangles that never overlap. Close
/// rectangles are merged, and past <see cref="MaxRects"/> the two whose union wastes the least area
/// become one: each rectangle costs a pass over the frame's draws.
/// </summary>
internal sealed class DirtyRegion
{
    public const int MaxRects = 24;
    // Rectangles this near each other are drawn as one: a gap of a few pixels is not worth a pass.
    private const int Slack = 4;

    private readonly List<Box> _boxes = new(MaxRects + 1);

    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public long Area => (long)(X1 - X0) * (Y1 - Y0);
        public Box Union(Box o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
        public bool Near(Box o) => X0 <= o.X1 + Slack && o.X0 <= X1 + Slack && Y0 <= o.Y1 + Slack && o.Y0 <= Y1 + Slack;
    }

    public int Count => _boxes.Count;

    public long Area
    {
        get
        {
            long sum = 0;
            foreach (var b in _boxes) sum += b.Area;
            return sum;
        }
    }

    public Rect this[int index]
    {
        get
        {
            var b = _boxes[index];
            return new Rect(b.X0, b.Y0, b.X1 - b.X0, b.Y1 - b.Y0);
        }
    }

    public void Clear() => _boxes.Clear();

    /// <summary>Adds the pixels a rectangle touches, clipped to the screen.</summary>
    public void Add(Rect r, int screenWidth, int screenHeight)
    {
        var box = new Box(
            Math.Max(0, (int)MathF.Floor(r.X)), Math.Max(0, (int)MathF.Floor(r.Y)),
            Math.Min(screenWidth, (int)MathF.Ceiling(r.X + r.Width)), Math.Min(screenHeight, (int)MathF.Ceiling(r.Y + r.Height)));
        if (box.X1 <= box.X0 || box.Y1 <= box.Y0) return;
        Insert(box);
        if (_boxes.Count > MaxRects) MergeCheapestPair();
    }

    private void Insert(Box box)
    {
        // A union can reach rectangles neither part touched, so look again after each one.
        for (var i = 0; i < _boxes.Count; i++)
        {
            if (!_boxes[i].Near(box)) continue;
            box = box.Union(_boxes[i]);
            _boxes.RemoveAt(i);
            i = -1;
        }
        _boxes.Add(box);
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        var bestWaste = long.MaxValue;
        for (var a = 0; a < _boxes.Count; a++)
        for (var b = a + 1; b < _boxes.Count; b++)
        {
            var waste = _boxes[a].Union(_boxes[b]).Area - _boxes[a].Area - _boxes[b].Area;
            if (waste >= bestWaste) continue;
            bestWaste = waste;
            bestA = a;
            bestB = b;
        }
        var merged = _boxes[bestA].Union(_boxes[bestB]);
        _boxes.RemoveAt(bestB);
        _boxes.RemoveAt(bestA);
        Insert(merged);
    }
}
