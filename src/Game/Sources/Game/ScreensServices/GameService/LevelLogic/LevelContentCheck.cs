using System.Globalization;

/// <summary>
/// What a level build will play, checked once the difficulty chose its pieces and lines and before
/// any entity is made: a level that could open but never be finished is refused instead.
/// </summary>
public static class LevelContentCheck
{
    /// <summary>The kept line of each line id, as the build will show it.</summary>
    public readonly record struct KeptLine(int Id, int Section);

    /// <summary>Null when the level can be played through; else why it cannot.</summary>
    public static string? FindFault(bool isV2Level, int sectionsCount, IReadOnlyList<PieceInfo> pieces,
        IReadOnlyList<KeptLine> keptLines, RectTransform picture)
    {
        if (sectionsCount < 1) return "the level has no section";
        if (pieces.Count == 0) return "no section has a piece to deal";

        var bounds = picture.Rect;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var layers = new HashSet<int>();
        foreach (var piece in pieces)
        {
            var name = piece.Name;
            if (piece.sectionIndex < 0 || piece.sectionIndex >= sectionsCount)
                return Format("piece '{0}' lies in section {1} of {2}", name, piece.sectionIndex, sectionsCount);
            // Saved matches go by name: two pieces of one name would be placed together on a restart.
            if (!names.Add(name)) return Format("piece '{0}' is given twice", name);
            if (!IsInside(piece.transform, picture, bounds)) return Format("piece '{0}' lies outside the picture", name);
            if (!isV2Level) continue;
            // On these levels a piece matches through the outline of its layer.
            if (piece.layerId < 0) return Format("piece '{0}' has no layer number", name);
            if (!layers.Add(piece.layerId)) return Format("piece '{0}' shares layer {1} with another piece", name, piece.layerId);
            if (piece.IsMatched) continue;
            if (!HasLine(keptLines, piece.layerId, piece.sectionIndex))
                return Format("piece '{0}' has no outline of layer {1} in its section", name, piece.layerId);
        }
        return null;
    }

    private static bool HasLine(IReadOnlyList<KeptLine> lines, int id, int section)
    {
        foreach (var line in lines)
            if (line.Id == id && line.Section == section) return true;
        return false;
    }

    /// <summary>The piece's centre and size are finite and the centre lies on the picture.</summary>
    private static bool IsInside(RectTransform piece, RectTransform picture, Rect bounds)
    {
        var own = piece.Rect;
        if (!float.IsFinite(own.Width) || !float.IsFinite(own.Height)) return false;
        var centre = picture.InverseTransformPoint(piece.TransformPoint(new Vector3(own.Center, 0)));
        return float.IsFinite(centre.X) && float.IsFinite(centre.Y) && bounds.Contains(new Vector2(centre.X, centre.Y));
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
