using PicturePuzzle.Engine.Bundles;

public static class ImageExt
{
    public static void SetAlpha(this Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);
}

public static class RectTransformExt
{
    /// <summary>The world rectangle from the bottom-left corner; only the size is scaled.</summary>
    public static Rect GetWorldRect(this RectTransform rectTransform, Vector2 scale)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var first = corners[0];
        var third = corners[2];
        return new Rect(first.X, first.Y, scale.X * (third.X - first.X), scale.Y * (third.Y - first.Y));
    }
}

public static class ColorUtils
{
    /// <summary>Mean brightness of all pixels, 0 to 1, alpha ignored.</summary>
    public static float AverageColorFromTexture(PngImage texture)
    {
        var pixels = texture.Rgba.Length / 4;
        if (pixels == 0) return 0;
        long sum = 0;
        for (var i = 0; i < pixels * 4; i += 4)
            sum += texture.Rgba[i] + texture.Rgba[i + 1] + texture.Rgba[i + 2];
        return sum / 255f / (3f * pixels);
    }
}

public static class GameObjectUtils
{
    /// <summary>The first T above the start object, the root included; the start itself is not tested.</summary>
    public static T? GetComponentInParents<T>(RectTransform startTransform) where T : class
    {
        for (var current = startTransform; current.Parent != null;)
        {
            current = current.Parent;
            if (current.GameObject.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>A child by name or by a "/"-separated path of names.</summary>
    public static GameObject? GetChild(this Component component, string name) => component.Transform.Find(name)?.GameObject;
}

public static class TransformExt
{
    public static T? FindInParents<T>(this RectTransform currentTransform) where T : class =>
        GameObjectUtils.GetComponentInParents<T>(currentTransform);
}
