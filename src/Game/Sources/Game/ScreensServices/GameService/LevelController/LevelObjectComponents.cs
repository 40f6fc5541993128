using PicturePuzzle.Engine.Bundles;

/// <summary>
/// Gives a copied level object the engine components its bundle data stands for: picture layers,
/// the effector and the layers' animation lists. References between them are read after all exist.
/// </summary>
public static class LevelObjectComponents
{
    public static void Materialize(GameObject root)
    {
        var objects = new List<GameObject>();
        Collect(root, objects);
        foreach (var obj in objects)
        {
            if (obj.GetBundleData(ComponentTypes.LayeredImageLayer) is { } layer && obj.GetComponent<LayeredImageLayer>() == null)
                obj.AddComponent(new LayeredImageLayer
                {
                    visible = layer.GetBool("visible") ?? true,
                    opacity = layer.GetFloat("opacity") ?? 1,
                    blendMode = layer.GetString("blendMode") ?? "Normal",
                });
            if (obj.GetBundleData(ComponentTypes.LevelEffector) != null && obj.GetComponent<LevelEffector>() == null)
                obj.AddComponent<LevelEffector>();
        }
        foreach (var obj in objects)
        {
            if (obj.GetBundleData(ComponentTypes.LayerFX) is not { } data || obj.GetComponent<LayerFX>() != null) continue;
            var fx = obj.AddComponent<LayerFX>();
            fx.ReadFrom(data.Fields, data.Object);
        }
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.transform.children) Collect(child.gameObject, into);
    }
}
