namespace PicturePuzzle.Engine;

/// <summary>
/// Resources made in code: templates are builders registered by path ("Screens/MenuScreen",
/// "Finger"), settings assets and test data are plain objects.
/// </summary>
public sealed class CodeResources : IResourceProvider
{
    private readonly Dictionary<string, Func<object>> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers a builder; templates are built once per load and instantiated by the caller.</summary>
    public CodeResources Register<T>(string path, Func<T> builder) where T : class
    {
        _builders[path] = builder;
        return this;
    }

    public CodeResources Add(string path, object asset)
    {
        _builders[path] = () => asset;
        return this;
    }

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>Every registered path, in no particular order.</summary>
    public IEnumerable<string> Paths => _builders.Keys;

    public object? Load(string path, Type type, ResourceContext context)
    {
        if (!_builders.TryGetValue(path, out var build)) return null;
        var asset = build();
        if (type.IsInstanceOfType(asset)) return asset;
        // A text asset may be asked for as its string.
        if (type == typeof(TextAsset) && asset is string s) return new TextAsset(path, s);
        return null;
    }
}

/// <summary>
/// Resources from a folder: "Sounds/click" finds Sounds/click.wav (or .ogg, .mp3), images are PNG,
/// text assets are .txt, .json or .bytes, fonts .ttf. Paths never leave the folder.
/// </summary>
public sealed class FileResources : IResourceProvider
{
    private static readonly string[] _imageExt = [".png"];
    private static readonly string[] _textExt = [".txt", ".json", ".bytes", ""];
    private static readonly string[] _soundExt = [".wav", ".ogg", ".mp3"];
    private static readonly string[] _fontExt = [".ttf", ".otf"];

    private readonly string _root;

    public FileResources(string rootFolder)
    {
        _root = Path.GetFullPath(rootFolder);
    }

    /// <summary>The font size fonts are rasterised at.</summary>
    public int FontBaseSize { get; set; } = 64;

    /// <summary>Characters beyond ASCII that fonts must carry (the texts the game shows).</summary>
    public HashSet<int> ExtraCodepoints { get; } = new();

    public object? Load(string path, Type type, ResourceContext context)
    {
        if (type == typeof(Sprite))
        {
            var file = Find(path, _imageExt);
            if (file == null) return null;
            var texture = context.Renderer.LoadTexture(File.ReadAllBytes(file), context.HalfResolutionTextures);
            if (texture == null)
            {
                Log.Warning("Resources", $"Not a decodable image: {path}");
                return null;
            }
            return new Sprite(texture, name: Path.GetFileNameWithoutExtension(file));
        }
        if (type == typeof(TextAsset))
        {
            var file = Find(path, _textExt);
            return file == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        if (type == typeof(AudioClip))
        {
            var file = Find(path, _soundExt);
            if (file == null) return null;
            return new AudioClip(Path.GetFileNameWithoutExtension(file), context.Audio.IsAvailable ? context.Audio.LoadSound(file) : null);
        }
        if (type == typeof(IFont))
        {
            var file = Find(path, _fontExt);
            if (file == null) return null;
            var codepoints = new HashSet<int>(ExtraCodepoints);
            for (var c = 32; c < 127; c++) codepoints.Add(c);
            return context.Renderer.LoadFont(file, FontBaseSize, codepoints);
        }
        return null;
    }

    private string? Find(string path, string[] extensions)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\') || path.Split('/').Contains("..")) return null;
        foreach (var ext in extensions)
        {
            var full = StoragePath.Inside(_root, path + ext);
            if (full == null) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
