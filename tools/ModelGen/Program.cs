using PicturePuzzle.ModelGen;

// Usage: ModelGen [<repo root>]; without an argument the root is found by walking up to the solution file.
var root = args.Length > 0 ? Path.GetFullPath(args[0]) : ModelGenerator.FindRepoRoot(Directory.GetCurrentDirectory());
if (root == null || !File.Exists(Path.Combine(root, ModelGenerator.SolutionFile)))
{
    Console.Error.WriteLine($"ModelGen: no {ModelGenerator.SolutionFile} found; pass the repository root as the argument.");
    return 2;
}

try
{
    var files = ModelGenerator.Generate(root);
    var (written, deleted) = ModelGenerator.Write(ModelGenerator.GeneratedRoot(root), files);
    Console.WriteLine($"ModelGen: {files.Count} files, {written} written, {deleted} deleted.");
    return 0;
}
catch (ModelGenException e)
{
    Console.Error.WriteLine("ModelGen: " + e.Message);
    return 1;
}
