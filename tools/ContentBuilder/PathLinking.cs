/*
 * Rewrites one path animation inside a scene JSON file. Link reads the text once and uses it
 * twice: as typed shapes, to find the layer and compute the linked points, and as a JSON node
 * tree, in which FindAnim locates the same animation for editing. The file is written only at the
 * end, so a failed check leaves it untouched.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using PicturePuzzle.ContentBuilder.Authoring;

namespace PicturePuzzle.ContentBuilder;

/// <summary>Moves a path animation of a scene file so it starts where its layer stands, and writes the scene back.</summary>
public static class PathLinking
{
    /// <summary>The path's new points (picture units, y down); the animation keeps them and names no template any more.</summary>
    public static List<float[]> Link(string sceneFile, string label, int index, AnimationSettingsAssets assets)
    {
        var text = File.ReadAllText(sceneFile);
        var scene = JsonSerializer.Deserialize<SceneSource>(text, SceneSource.Options) ?? throw new InvalidDataException($"{sceneFile} is empty");
        // Flattens nested details depth first, each shape before its own details.
        static IEnumerable<ShapeSpec> All(IEnumerable<ShapeSpec> items) => items.SelectMany(i => All(i.detail).Prepend(i));
        var shape = All(scene.decor).Concat(All(scene.final)).Concat(scene.sections.SelectMany(s => All(s.items))).FirstOrDefault(s => s.label == label);
        if (shape == null || index < 0 || index >= shape.anim.Count || shape.anim[index].kind != "Path")
            throw new InvalidDataException($"no path animation {index} on a layer \"{label}\" in {sceneFile}");

        var fx = LayerFX.Of(shape, assets);
        var view = fx.Animations[index].PathView;
        view.LinkPathToObject();
        // Curve positions are centred with y up, so (-100, 50) becomes (900, 1200) in picture
        // units.
        var points = view.Curve!.points.Select(p => new[] { MathF.Round(p.position[0] + Painter.PictureWidth / 2, 1), MathF.Round(Painter.PictureHeight / 2 - p.position[1], 1) }).ToList();

        // Only that animation changes in the file; everything else stays as written.
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var anim = FindAnim(root, label)?[index]?.AsObject() ?? throw new InvalidDataException($"no layer \"{label}\" in {sceneFile}");
        anim.Remove("template");
        anim["points"] = new JsonArray(points.Select(p => (JsonNode)new JsonArray(p[0], p[1])).ToArray());
        // With the template name removed, its animation must carry the closed flag itself; without
        // a template, the file's own value stays.
        if (view.template != null) anim["closed"] = view._isClosedPath;
        File.WriteAllText(sceneFile, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }) + "\n");
        return points;
    }

    /// <summary>
    /// Depth-first search in document order; null when no object has both this label and an anim
    /// array.
    /// </summary>
    private static JsonArray? FindAnim(JsonNode node, string label)
    {
        switch (node)
        {
            case JsonObject o:
                // The kind is tested first because casting a non-string label would throw.
                if (o["label"]?.GetValueKind() == JsonValueKind.String && (string?)o["label"] == label && o["anim"] is JsonArray a) return a;
                foreach (var (_, child) in o)
                    if (child != null && FindAnim(child, label) is { } found) return found;
                break;
            case JsonArray arr:
                foreach (var child in arr)
                    if (child != null && FindAnim(child, label) is { } found) return found;
                break;
        }
        return null;
    }
}
