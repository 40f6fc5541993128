using PicturePuzzle.ContentBuilder;

// Regenerates content/ from content/scenes: bundles under Local/ and server/, the settings texts, the contact sheet.
var contentDir = args.Length > 0 ? Path.GetFullPath(args[0]) : FindContentDir();
ContentBuild.Run(contentDir);
Console.WriteLine($"content written to {contentDir}");

static string FindContentDir()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "PicturePuzzle.slnx"))) return Path.Combine(dir.FullName, "content");
    }
    throw new DirectoryNotFoundException("run inside the repository: PicturePuzzle.slnx not found above the current folder");
}
