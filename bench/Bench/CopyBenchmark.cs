using BenchmarkDotNet.Attributes;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Bundles;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Bench;

/// <summary>
/// Copies as the game makes them: the largest shipped level's object tree as read from its bundle
/// (the copy the level controller puts under the screen), the same tree once its engine components
/// are made, and one piece of that live level (the copy the deck makes of a piece). Copies go under
/// an object outside the scene and are destroyed straight away.
/// </summary>
[MemoryDiagnoser]
public class CopyBenchmark
{
    private HeadlessEngine _engine = null!;
    private string _folder = null!;
    private GameObject _template = null!;
    private GameObject _level = null!;
    private GameObject _piece = null!;
    private GameObject _holder = null!;

    /// <summary>The bundle whose tree has the most objects, for the record.</summary>
    public static string? Largest { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("pp-bench-copy-").FullName;
        _engine = new HeadlessEngine(_folder);
        var root = ShippedLevels.Root;
        var most = -1;
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "content"), "lvl_*.bundle", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var read = BundleReader.Read(File.ReadAllBytes(path));
            if (read.Bundle == null) continue;
            var tree = BundleObjectBuilder.Build(read.Bundle, _engine.Renderer).FirstAsset<GameObject>();
            if (tree == null) continue;
            var count = Count(tree);
            if (count <= most) continue;
            most = count;
            _template = tree;
            Largest = Path.GetRelativePath(root, path) + " (" + count + " objects)";
        }
        Console.WriteLine("// largest level: " + Largest);
        _holder = new GameObject("Holder");
        _level = GameObject.Instantiate(_template, _holder.Transform);
        LevelObjectComponents.Materialize(_level);
        _piece = FindPiece(_level) ?? throw new InvalidOperationException("the level has no piece");
    }

    [Benchmark(Baseline = true)]
    public GameObject LevelFromItsBundle() => CopyAndDrop(_template);

    [Benchmark]
    public GameObject LiveLevel() => CopyAndDrop(_level);

    [Benchmark]
    public GameObject OnePiece() => CopyAndDrop(_piece);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private GameObject CopyAndDrop(GameObject original)
    {
        var copy = GameObject.Instantiate(original, _holder.Transform);
        copy.Destroy();
        return copy;
    }

    private static int Count(GameObject obj)
    {
        var n = 1;
        foreach (var child in obj.Transform.Children) n += Count(child.GameObject);
        return n;
    }

    private static GameObject? FindPiece(GameObject obj)
    {
        foreach (var child in obj.Transform.Children)
        {
            var c = child.GameObject;
            if (LevelObjectNames.ClassifyLevelChild(obj.Name) == ELevelChildKind.Section
                && LevelObjectNames.ClassifySectionChild(c.Name, false, c.GetComponent<Image>() != null) == ESectionChildKind.Piece)
                return c;
            if (FindPiece(c) is { } found) return found;
        }
        return null;
    }
}
