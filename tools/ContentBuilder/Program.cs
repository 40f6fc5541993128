using PicturePuzzle.ContentBuilder;

// Regenerates content/ from content/scenes: bundles under Local/ and server/, the settings texts, the contact sheet.
//   template list                                      the templates of the four animation settings assets
//   template save <scene file> <layer> <index> <name>  saves that animation's settings as a new template
//   path link <scene file> <layer> <index>             moves that path so it starts where its layer stands
//   check                                              lists what the pictures' checks refuse, writing nothing
if (args.Length > 0 && args[0] == "template") return Templates(args[1..]);
if (args.Length > 0 && args[0] == "path") return Paths(args[1..]);
if (args is ["check"]) return Check();
var contentDir = args.Length > 0 ? Path.GetFullPath(args[0]) : FindContentDir();
ContentBuild.Run(contentDir);
Console.WriteLine($"content written to {contentDir}");
return 0;

// Lists every piece the pictures' checks refuse, in every scene, and writes nothing.
static int Check()
{
    var problems = 0;
    LevelBuilder.Survey = reason =>
    {
        problems++;
        Console.WriteLine(reason);
    };
    foreach (var scene in ContentBuild.LoadScenes(Path.Combine(FindContentDir(), "scenes")))
        LevelBuilder.Build(scene).picture.Dispose();
    Console.WriteLine(problems == 0 ? "every scene passes" : $"{problems} problems");
    return problems == 0 ? 0 : 1;
}

static int Templates(string[] args)
{
    var assets = new AnimationSettingsAssets(Path.Combine(FindContentDir(), AnimationSettingsAssets.Folder));
    if (args is ["list"])
    {
        foreach (var kind in new[] { "Transform", "Path", "Material", "Particles" })
            Console.WriteLine($"{kind}: {string.Join(", ", assets.Names(kind))}");
        return 0;
    }
    if (args is ["save", var sceneFile, var label, var indexText, var name] && int.TryParse(indexText, out var index))
    {
        var scene = System.Text.Json.JsonSerializer.Deserialize<SceneSource>(File.ReadAllText(sceneFile), SceneSource.Options)!;
        static IEnumerable<ShapeSpec> All(IEnumerable<ShapeSpec> items) => items.SelectMany(i => All(i.detail).Prepend(i));
        var shape = All(scene.decor).Concat(All(scene.final)).Concat(scene.sections.SelectMany(s => All(s.items))).FirstOrDefault(s => s.label == label);
        if (shape == null || index < 0 || index >= shape.anim.Count)
        {
            Console.Error.WriteLine($"no animation {index} on a layer \"{label}\" in {sceneFile}");
            return 1;
        }
        var authoring = new AnimationAuthoring(assets);
        var anim = shape.anim[index];
        if (anim.template != null) authoring.PickTemplate(anim, anim.template);
        if (assets.Names(anim.kind).Contains(name))
        {
            Console.Error.WriteLine($"a {anim.kind} template named \"{name}\" exists already");
            return 1;
        }
        authoring.SaveTemplate(anim, name);
        assets.Save();
        Console.WriteLine($"saved {anim.kind} template \"{name}\"");
        return 0;
    }
    Console.Error.WriteLine("usage: template list | template save <scene file> <layer label> <animation index> <name>");
    return 2;
}

static int Paths(string[] args)
{
    if (args is not ["link", var sceneFile, var label, var indexText] || !int.TryParse(indexText, out var index))
    {
        Console.Error.WriteLine("usage: path link <scene file> <layer label> <animation index>");
        return 2;
    }
    var assets = new AnimationSettingsAssets(Path.Combine(FindContentDir(), AnimationSettingsAssets.Folder));
    try
    {
        var points = PathLinking.Link(sceneFile, label, index, assets);
        Console.WriteLine($"the path of \"{label}\" starts at ({points[0][0]}, {points[0][1]})");
        return 0;
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}

static string FindContentDir()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "PicturePuzzle.slnx"))) return Path.Combine(dir.FullName, "content");
    }
    throw new DirectoryNotFoundException("run inside the repository: PicturePuzzle.slnx not found above the current folder");
}
