/*
 * Turns one scene into a level bundle, two preview bundles and a settings record. Build makes a
 * fresh builder and Run drives it: the scene is validated, pieces get their layer numbers, the
 * node tree is built section by section, and only then are animations written, because they refer
 * to other nodes by id. The node counter, sprite table, label table and placed pieces are shared
 * state that fills up along the way, so the order of the steps in Run matters. The checks in the
 * other half of the class read that state before the bitmaps are released, and settings come last
 * because they look up finished names and layers.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using PicturePuzzle.Engine.Bundles;
using SkiaSharp;

namespace PicturePuzzle.ContentBuilder;

/// <summary>Everything made from one scene: its level bundle, both previews and its settings record.</summary>
public sealed record BuiltLevel(SceneSource scene, byte[] levelBundle, byte[] preview, byte[] previewLock, JsonObject settings, SKBitmap picture);

/// <summary>Cuts one scene into the level object: background, sections of pieces and lines, the final section.</summary>
public sealed partial class LevelBuilder
{
    /// <summary>
    /// Applied to the 2000 x 2500 unit picture this gives previews of 320 x 400 pixels.
    /// </summary>
    public const float PreviewPixelsPerUnit = 0.16f;
    /// <summary>Deck sizes for easy, medium and hard when a scene gives none; our pictures are small.</summary>
    public static readonly int[] DefaultCountInDeck = [6, 8, 10];

    private readonly SceneSource _scene;
    /// <summary>
    /// PNG bytes by their path inside the bundle. Animations add to it as well (frames, the spark),
    /// so it is complete only once they have been written.
    /// </summary>
    private readonly Dictionary<string, byte[]> _sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Rendered shapes by Painter.ImageKey, so that equal keys yield the very same bytes.
    /// </summary>
    private readonly Dictionary<string, byte[]> _pieceImages = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the pieces only. AssignLayers enters each with a null node, and PieceNode puts the
    /// real one in.
    /// </summary>
    private readonly Dictionary<string, (ShapeSpec spec, BundleNode node, int layer)> _byLabel = new(StringComparer.Ordinal);
    /// <summary>
    /// Layers whose animations are still to be written, collected by LayerNode and worked off in
    /// Run after the last section.
    /// </summary>
    private readonly List<(ShapeSpec spec, BundleNode node)> _animated = new();
    /// <summary>
    /// Root names with their ordinal at the end, kept apart from the node names, which lack it;
    /// RootName searches here.
    /// </summary>
    private readonly List<string> _rootNames = new();
    /// <summary>
    /// Pieces in build order. Look-alikes share one bitmap object, which matters when the bitmaps
    /// are disposed.
    /// </summary>
    private readonly List<PlacedPiece> _placed = new();
    /// <summary>
    /// One rendered picture per section, at the section's own index; OutlineInkOf measures outlines
    /// against it.
    /// </summary>
    private readonly List<SKBitmap> _grounds = new();
    /// <summary>
    /// Parent of the curve nodes. It is null until Run creates it, so CurveNode must not be called
    /// earlier.
    /// </summary>
    private BundleNode _effectorRoot = null!;
    /// <summary>
    /// Ids follow the order in which nodes are created, and sprite paths contain them: moving a
    /// Node call changes the ids and paths that come after it.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// Index of the section being built. PieceNode, LookAlikeBefore and OutlineInkOf read it
    /// instead of taking a parameter, so Run sets it before it builds any item of the section.
    /// </summary>
    private int _section;

    private LevelBuilder(SceneSource scene) => _scene = scene;

    /// <summary>
    /// A new builder for each scene, since the tables and the id counter are never reset.
    /// </summary>
    public static BuiltLevel Build(SceneSource scene) => new LevelBuilder(scene).Run();

    /// <summary>
    /// Lower case, digits and hyphens, starting with a letter: "red-boat2" passes, "red_boat" does
    /// not, as an underscore separates the parts of a layer name.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9-]*$")]
    private static partial Regex LabelForm();

    private BuiltLevel Run()
    {
        // Comes first, so that a bad scene is refused before anything is rendered.
        Validate();
        var root = Node("Level", Vector2.Zero, new Vector2(Painter.PictureWidth, Painter.PictureHeight))
            .With(new BundleComponent(ComponentTypes.LevelEffector));

        var background = Node("background", Vector2.Zero, new Vector2(Painter.PictureWidth, Painter.PictureHeight));
        // The bytes are kept because MakeGrounds decodes the same image to measure the outlines
        // against.
        var backgroundPng = Painter.Render(Painter.WholePicture(), DrawBackground);
        background.With(ImageOf(Sprite(background, backgroundPng)));
        root.Child(background);

        // Needed before the first node, because particles or a root may name a piece that comes
        // later in the scene.
        AssignLayers();
        // Must precede the section loop: LineNode picks its ink from these pictures.
        MakeGrounds(backgroundPng);
        // Runs on through the sections and does not restart, so a root's ordinal counts the roots
        // of the whole level.
        var rootCounter = 1;
        for (var s = 0; s < _scene.sections.Count; s++)
        {
            _section = s;
            var section = Node($"section_{s + 1}", Vector2.Zero, new Vector2(Painter.PictureWidth, Painter.PictureHeight));
            foreach (var item in _scene.sections[s].items)
            {
                switch (item.role)
                {
                    case "piece":
                        section.Child(PieceNode(item));
                        // The outlines follow their piece as siblings, one for each difficulty
                        // that LineDifficulties returns.
                        foreach (var difficulty in LineDifficulties())
                            section.Child(LineNode(item, difficulty));
                        break;
                    case "effect":
                        section.Child(LayerNode($"effect_{item.label}", item));
                        break;
                    case "particles":
                        // With a piece named, the layer number leads: "7_particles" for layer 7;
                        // without one the name is plain "particles".
                        section.Child(LayerNode(item.of != null ? $"{LayerOf(item.of)}_particles" : "particles", item));
                        break;
                    case "root":
                        var name = $"{LayerOf(item.of!)} animation root";
                        // If this is the second root of the level and stands for layer 4, the node
                        // is called "4 animation root" and the list gets "4 animation root_2".
                        _rootNames.Add($"{name}_{rootCounter++}");
                        section.Child(LayerNode(name, item));
                        break;
                    default:
                        throw new InvalidDataException($"{_scene.id}: unknown role {item.role}");
                }
            }
            root.Child(section);
        }

        var final = Node("section_final", Vector2.Zero, new Vector2(Painter.PictureWidth, Painter.PictureHeight));
        // Items here are named as effects whatever their role, and they get no outlines.
        foreach (var item in _scene.final)
            final.Child(LayerNode($"effect_{item.label}", item));
        root.Child(final);

        _effectorRoot = Node("effector_root", Vector2.Zero, new Vector2(Painter.PictureWidth, Painter.PictureHeight));
        root.Child(_effectorRoot);

        // Only now does every piece have a node, so children and followers can be turned into ids
        // even when they stand in a later section. Animations may add child nodes but no new entry
        // to this list, so the loop stays valid.
        foreach (var (spec, node) in _animated)
            node.With(new BundleComponent(ComponentTypes.LayerFX, new JsonObject { ["_animations"] = Animations(spec, node) }));

        if (_scene.settingsView)
        {
            var order = new JsonArray();
            // The order is stored as node ids, not layer numbers; an unknown label stops the
            // build.
            foreach (var label in _scene.orderList ?? [])
                order.Add(Piece(label).node.Id);
            // Inserted at index 0, so it stands ahead of the LevelEffector already on the root.
            root.Components.Insert(0, new BundleComponent(ComponentTypes.LevelSettingsView, new JsonObject
            {
                ["id"] = _scene.version ?? "",
                ["orderList"] = order,
            }));
        }

        // Reads the pixels of the placed pieces, so it has to run before they are disposed just
        // below.
        CheckPieces();
        foreach (var g in _grounds) g.Dispose();
        // Distinct, because a look-alike holds the same bitmap as its twin and it would otherwise
        // be disposed twice.
        foreach (var p in _placed.Select(p => p.pixels).Distinct()) p.Dispose();

        var levelName = $"lvl_{_scene.id}";
        // Written after the animations, which have added their frames, curves and spark to the
        // tree and the sprite table.
        var bundle = BundleWriter.Write(new BundleManifest(levelName), root, _sprites);

        // Rendered once and used for both previews. It is then handed out in the result without
        // being disposed, so the caller owns it.
        var picture = RenderPicture(PreviewPixelsPerUnit, DrawFinished);
        var preview = PreviewBundle($"prv_{_scene.id}", picture, grey: false);
        var previewLock = PreviewBundle($"prvl_{_scene.id}", picture, grey: true);
        return new BuiltLevel(_scene, bundle, preview, previewLock, Settings(), picture);
    }

    private void Validate()
    {
        var pieces = _scene.sections.SelectMany(s => s.items).Where(i => i.role == "piece").ToList();
        if (_scene.sections.Count < 3) throw new InvalidDataException($"{_scene.id}: fewer than 3 sections");
        // Both limits are allowed: 12 and 40 pass, 11 and 41 do not. Hidden pieces count too.
        if (pieces.Count is < 12 or > 40) throw new InvalidDataException($"{_scene.id}: {pieces.Count} pieces, 12 to 40 wanted");
        // The labels of effects, particles and roots are checked along with those of pieces; decor
        // is not, as it gets no layer of its own.
        foreach (var item in _scene.sections.SelectMany(s => s.items).Concat(_scene.final))
        {
            // The words are looked for anywhere in the label: "skyline" is refused for its "line"
            // and "moon" for its first letter, while "boat" passes.
            var l = item.label;
            // names carry the layer id before the first '_' and the difficulty as "_m"/"_h", and words
            // like "line" or "effect" decide what a child is: labels must not disturb either
            if (!LabelForm().IsMatch(l) || l.StartsWith('m') || l.StartsWith('h')
                || new[] { "line", "effect", "particle", "animation", "section", "background" }.Any(l.Contains))
                throw new InvalidDataException($"{_scene.id}: label \"{l}\" cannot be used in a layer name");
        }
        // Labels are the key of _byLabel: a second piece with the same label would silently
        // replace the first there.
        if (pieces.Select(p => p.label).Distinct().Count() != pieces.Count) throw new InvalidDataException($"{_scene.id}: piece labels repeat");
        for (var s = 0; s < _scene.sections.Count; s++)
        {
            // A hidden piece does not count, since it never reaches the deck.
            if (!_scene.sections[s].items.Any(i => i.role == "piece" && i.difficulty == 0 && !i.hidden))
                throw new InvalidDataException($"{_scene.id}: section {s + 1} has no easy piece");
        }
        var outside = FreeArea.Outside(_scene, FreeArea.Rect);
        if (outside.Count > 0)
        {
            var a = FreeArea.Rect;
            // Only the first offender is described with its bounds; the message gives the number
            // of the others.
            var (label, b) = outside[0];
            throw new InvalidDataException(
                $"{_scene.id}: \"{label}\" covers ({b.Left:0}, {b.Top:0})-({b.Right:0}, {b.Bottom:0}), outside the area the game screen " +
                $"leaves free ({a.Left:0}, {a.Top:0})-({a.Right:0}, {a.Bottom:0})" + (outside.Count > 1 ? $" (and {outside.Count - 1} more)" : ""));
        }
    }

    /// <summary>
    /// Numbers the pieces from 1 in scene order, straight through the sections and with hidden ones
    /// included: sections of 5 and 4 pieces get layers 1 to 5 and 6 to 9.
    /// </summary>
    private void AssignLayers()
    {
        var layer = 1;
        foreach (var item in _scene.sections.SelectMany(s => s.items).Where(i => i.role == "piece"))
            _byLabel[item.label] = (item, null!, layer++);
    }

    /// <summary>
    /// Works as soon as AssignLayers has run, unlike Piece, whose node is filled in later.
    /// </summary>
    private int LayerOf(string label) =>
        _byLabel.TryGetValue(label, out var p) ? p.layer : throw new InvalidDataException($"{_scene.id}: no piece \"{label}\"");

    /// <summary>
    /// The node in the result is null until PieceNode has run for that label, so use it only after
    /// the section loop.
    /// </summary>
    private (ShapeSpec spec, BundleNode node, int layer) Piece(string label) =>
        _byLabel.TryGetValue(label, out var p) ? p : throw new InvalidDataException($"{_scene.id}: no piece \"{label}\"");

    /// <summary>
    /// Any value other than "all" gives the easy outline alone.
    /// </summary>
    private IEnumerable<int> LineDifficulties() => _scene.lines == "all" ? [0, 1, 2] : [0];

    /// <summary>
    /// Builds the piece's layer and records it for the checks and for lookups by label. The name
    /// joins layer, label and difficulty, such as "7_boat_m".
    /// </summary>
    private BundleNode PieceNode(ShapeSpec item)
    {
        var layer = LayerOf(item.label);
        var suffix = item.difficulty switch { 1 => "_m", 2 => "_h", _ => "" };
        var px = Painter.SpriteBounds(item);
        var png = Rendered(item, px);
        var pixels = PictureChecks.Decode(png);
        // Looks only at deck pieces already placed in this section, so the first of a group of
        // look-alikes supplies the image for the rest.
        if (InDeck(item) && LookAlikeBefore(pixels, px) is { } twin)
        {
            // One image for both: the game then lets either fill either place.
            pixels.Dispose();
            (png, pixels) = (twin.png, twin.pixels);
            // The rect takes the twin's size. Sizes differ by one pixel at most, so the halved
            // difference comes to 0 and the corner stays: 101 wide beside a twin of 100 keeps its
            // left edge and becomes 100 wide.
            px = SKRectI.Create(px.Left + (px.Width - twin.px.Width) / 2, px.Top + (px.Height - twin.px.Height) / 2, twin.px.Width, twin.px.Height);
        }
        var node = LayerNode($"{layer}_{item.label}{suffix}", item, px, png);
        node.Active = !item.hidden;
        // Added after the search above, so a piece cannot be found as its own twin.
        _placed.Add(new PlacedPiece(item, _section, px, png, pixels));
        _byLabel[item.label] = (item, node, layer);
        return node;
    }

    /// <summary>
    /// The suffix and the ink follow the difficulty passed in, not the piece's own: with all
    /// outlines wanted, layer 7 gets "7_line", "7_line_m" and "7_line_h".
    /// </summary>
    private BundleNode LineNode(ShapeSpec item, int difficulty)
    {
        var px = Painter.SpriteBounds(item);
        var suffix = difficulty switch { 1 => "_m", 2 => "_h", _ => "" };
        var node = Node($"{LayerOf(item.label)}_line{suffix}", px);
        // Stops the build when no ink stands out enough, unless Survey is set; then the cased ink
        // is used and the build goes on.
        var ink = OutlineInkOf(item, difficulty, px);
        node.With(ImageOf(Sprite(node, Painter.Render(px, c => Painter.DrawLine(c, item, difficulty, ink)))));
        node.With(LayeredLayer());
        return node;
    }

    /// <summary>A picture layer: its image, a canvas group to fade it, and its animations (filled in later).</summary>
    private BundleNode LayerNode(string name, ShapeSpec item)
    {
        var px = Painter.SpriteBounds(item);
        return LayerNode(name, item, px, Rendered(item, px));
    }

    private BundleNode LayerNode(string name, ShapeSpec item, SKRectI px, byte[] png)
    {
        var node = Node(name, px);
        node.With(ImageOf(Sprite(node, png)));
        node.With(new BundleComponent(ComponentTypes.CanvasGroup, new JsonObject { ["alpha"] = 1 }));
        node.With(LayeredLayer());
        // Only noted here: the animations may point to nodes that do not exist yet.
        if (item.anim.Count > 0) _animated.Add((item, node));
        return node;
    }

    /// <summary>The shape's sprite; twins placed at the same sub-pixel offset get the first one's bytes, as float error would change the anti-aliasing.</summary>
    private byte[] Rendered(ShapeSpec item, SKRectI px)
    {
        var key = Painter.ImageKey(item, px);
        // A shape without a key is drawn afresh each time and not remembered.
        if (key == null || !_pieceImages.TryGetValue(key, out var png))
        {
            png = Painter.Render(px, c => Painter.DrawShape(c, item));
            if (key != null) _pieceImages[key] = png;
        }
        return png;
    }

    /// <summary>
    /// Writes one entry per animation, naming its kind and holding the view for that kind. It also
    /// changes the tree: frames and particle systems become children of the layer, curves go under
    /// the effector root. Call it once per layer, or these would be added again.
    /// </summary>
    private JsonArray Animations(ShapeSpec item, BundleNode node)
    {
        var list = new JsonArray();
        foreach (var a in item.anim)
        {
            var entry = new JsonObject();
            switch (a.kind)
            {
                case "Transform":
                    entry["EAnimationFX"] = "Transform";
                    entry["_additionalSettings"] = null;
                    // Children and followers must be labels of pieces; an effect's label is not in
                    // the table and is refused.
                    entry["_transformView"] = new JsonObject
                    {
                        ["_childTransforms"] = Ids(a.children),
                        ["_followTransforms"] = Ids(a.follow),
                        ["_delay"] = a.delay,
                        ["_isLoop"] = a.loop,
                        ["_animations"] = new JsonArray(a.tracks.Select(track => (JsonNode)new JsonObject
                        {
                            ["descs"] = new JsonArray(track.descs.Select(step => (JsonNode)new JsonObject
                            {
                                // An unknown type fails here and not in the game. A step with two
                                // values gets 0 as its third: [40, -10] becomes [40, -10, 0].
                                ["type"] = BundleEnums.TransformTypes.Contains(step.type) ? step.type : throw new InvalidDataException($"bad step type {step.type}"),
                                ["addValue"] = Vec(step.addValue.Length == 3 ? step.addValue : [step.addValue[0], step.addValue[1], 0]),
                                ["delay"] = step.delay,
                                ["duration"] = step.duration,
                                ["ease"] = step.ease,
                            }).ToArray()),
                        }).ToArray()),
                    };
                    break;
                case "Frame":
                    var px = Painter.SpriteBounds(item);
                    for (var i = 0; i < a.colors.Count; i++)
                    {
                        var frame = Node($"frame_{i + 1}", px);
                        // children sit in their parent's space: centred on it
                        frame.Rect = frame.Rect with { Pos = Vector3.Zero };
                        var colour = Painter.Parse(a.colors[i]);
                        // The frames share the layer's pixel rect and differ only in colour, so
                        // they lie exactly over one another.
                        frame.With(ImageOf(Sprite(frame, Painter.Render(px, c => Painter.DrawShape(c, item, colour)))));
                        node.Child(frame);
                    }
                    // Taken after the frames are attached. The layer's own image comes first, so
                    // three colours make a flip book of four images.
                    var frames = new JsonArray(ImagesInChildren(node).Select(id => (JsonNode)id).ToArray());
                    entry["EAnimationFX"] = "Frame";
                    entry["_additionalSettings"] = null;
                    entry["_frameView"] = new JsonObject
                    {
                        ["_loopType"] = BundleEnums.FrameLoopTypes.Contains(a.loopType) ? a.loopType : throw new InvalidDataException($"bad loop {a.loopType}"),
                        ["_delayBefore"] = a.delay,
                        ["_delayAfter"] = a.delayAfter,
                        ["_frameSpeed"] = a.speed,
                        ["_frames"] = frames,
                    };
                    break;
                case "Path":
                    var curve = CurveNode("Path", a);
                    entry["EAnimationFX"] = "Path";
                    // The curve's id is stored twice, here and in the path view; keep the two the
                    // same.
                    entry["_additionalSettings"] = curve.Id;
                    entry["_pathView"] = new JsonObject
                    {
                        ["_bezierCurve"] = curve.Id,
                        ["_pathFragmentsCount"] = 100,
                        ["_delay"] = a.delay,
                        ["_duration"] = a.duration,
                        ["_isLoop"] = a.loop,
                        ["_isLookFoPath"] = a.look,
                        ["_isClosedPath"] = a.closed,
                        ["_isSideScroller"] = a.side,
                    };
                    break;
                case "Material":
                    entry["EAnimationFX"] = "Material";
                    entry["_additionalSettings"] = null;
                    entry["_materialView"] = new JsonObject
                    {
                        ["_waveSpeed"] = a.speed,
                        ["_wavePower"] = a.power,
                        ["_waveLenght"] = a.length,
                        ["_isVertical"] = a.vertical,
                        ["_sideOffset"] = a.offset,
                        ["_isInvertSide"] = a.invert,
                        ["_psLayer"] = node.Id,
                    };
                    break;
                case "Particles":
                    // A square as wide as the emitting circle, centred on the layer: radius 50
                    // gives 100 x 100.
                    var system = Node("particle_system", Vector2.Zero, new Vector2(a.radius * 2, a.radius * 2));
                    system.With(new BundleComponent(ComponentTypes.ParticleSystem, new JsonObject
                    {
                        ["sprite"] = SparkSprite(),
                        ["color"] = Colour(Painter.Parse(a.color)),
                        ["emissionRate"] = a.rate,
                        ["lifetime"] = a.life,
                        ["startSpeed"] = a.speed,
                        ["startSize"] = a.size,
                        ["gravity"] = a.gravity,
                        ["shapeRadius"] = a.radius,
                        ["looping"] = a.loop,
                    }));
                    node.Child(system);
                    entry["EAnimationFX"] = "Particles";
                    entry["_additionalSettings"] = null;
                    entry["_particleView"] = new JsonObject { ["_particleInstance"] = system.Id };
                    break;
                case "Hide":
                    entry["EAnimationFX"] = "Hide";
                    entry["_additionalSettings"] = null;
                    // The view is empty, but the kind has an effect in the checks:
                    // DrawnInFinishedPicture leaves out an effect that has it.
                    entry["_hideView"] = new JsonObject();
                    break;
                default:
                    throw new InvalidDataException($"{_scene.id}: unknown animation {a.kind}");
            }
            list.Add(entry);
        }
        return list;
    }

    private BundleNode CurveNode(string name, AnimSpec a)
    {
        // The count applies to loose points only; a curve given ready-made is not tested here.
        if (a.curve == null && a.points.Count < 2) throw new InvalidDataException($"{_scene.id}: {name} needs two points");
        // The same call feeds the sampling in FreeArea, so the path checked against the free area
        // is the path stored.
        var curve = AnimationAuthoring.CurveOf(a);
        var points = new JsonArray();
        // Positions are measured from the picture's centre with y up, and handles are offsets from
        // their own point, as FreeArea.CurveSamples reads them.
        foreach (var p in curve.points)
        {
            points.Add(new JsonObject
            {
                ["handleStyle"] = p.handleStyle,
                ["position"] = Vec(p.position),
                ["handle1"] = Vec(p.handle1),
                ["handle2"] = Vec(p.handle2),
            });
        }
        var node = Node(name, Vector2.Zero, new Vector2(10, 10));
        node.With(new BundleComponent(ComponentTypes.BezierCurve, new JsonObject
        {
            ["points"] = points,
            ["isClosedPath"] = curve.isClosedPath,
            ["resolution"] = curve.resolution,
        }));
        _effectorRoot.Child(node);
        return node;
    }

    private string? _spark;

    private string SparkSprite()
    {
        // The particle systems of a level share one spark, drawn on first use; a level without
        // particles carries none.
        if (_spark != null) return _spark;
        _spark = "img/spark.png";
        // A white disc of radius 16 that fades to nothing at its rim. It is drawn at one pixel per
        // unit, so these numbers are pixels.
        _sprites[_spark] = Painter.Render(new SKRectI(0, 0, 32, 32), c =>
        {
            using var shader = SKShader.CreateRadialGradient(new SKPoint(16, 16), 16, [SKColors.White, SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shader };
            c.DrawCircle(16, 16, 16, paint);
        }, 1);
        return _spark;
    }

    /// <summary>Every image of the layer and the objects under it, inactive ones included, depth first: the frames of a flip book.</summary>
    private static List<int> ImagesInChildren(BundleNode layer)
    {
        var ids = new List<int>();
        void Walk(BundleNode n)
        {
            // The node goes before its children, so the frames keep the order in which they were
            // attached.
            if (n.GetComponent(ComponentTypes.Image) != null) ids.Add(n.Id);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(layer);
        return ids;
    }

    /// <summary>
    /// Valid only after the section loop, when the pieces have their nodes.
    /// </summary>
    private JsonArray Ids(IEnumerable<string> labels) => new(labels.Select(l => (JsonNode)Piece(l).node.Id).ToArray());

    // ---- nodes ----

    private BundleNode Node(string name, Vector2 position, Vector2 size) =>
        new(_nextId++, name) { Rect = BundleRect.Centered(position, size) };

    /// <summary>A node whose rect covers the pixel rect of the picture; the canvas has y up and its origin in the centre.</summary>
    private BundleNode Node(string name, SKRectI px)
    {
        var k = 1 / Painter.PixelsPerUnit;
        var size = new Vector2(px.Width * k, px.Height * k);
        // Dividing by 2f keeps the half pixel of an odd width, which whole-number division would
        // drop.
        var centre = new Vector2((px.Left + px.Width / 2f) * k, (px.Top + px.Height / 2f) * k);
        // From the top left corner with y down to the centre with y up: a centre at (1500, 500)
        // units becomes (500, 750).
        return Node(name, new Vector2(Round(centre.X - Painter.PictureWidth / 2), Round(Painter.PictureHeight / 2 - centre.Y)),
            new Vector2(Round(size.X), Round(size.Y)));
    }

    /// <summary>
    /// The same change of axes for a single point: (0, 0), the top left corner, becomes (-1000,
    /// 1250).
    /// </summary>
    internal static Vector2 ToRect(float[] p) => new(p[0] - Painter.PictureWidth / 2, Painter.PictureHeight / 2 - p[1]);

    private static float Round(float v) => MathF.Round(v, 2);

    private string Sprite(BundleNode node, byte[] png)
    {
        // Each run of other characters becomes one hyphen. Node 12 called "7_boat_m" gets
        // "img/012-7-boat-m.png"; the id keeps paths apart where names repeat, as "frame_1" may.
        var safe = Regex.Replace(node.Name.ToLowerInvariant(), "[^a-z0-9]+", "-").Trim('-');
        var path = $"img/{node.Id:000}-{safe}.png";
        _sprites.Add(path, png);
        return path;
    }

    private static BundleComponent ImageOf(string sprite) => new(ComponentTypes.Image, new JsonObject
    {
        ["sprite"] = sprite,
        ["color"] = Vec([1, 1, 1, 1]),
        ["raycastTarget"] = true,
    });

    private static BundleComponent LayeredLayer() => new(ComponentTypes.LayeredImageLayer, new JsonObject
    {
        ["visible"] = true,
        ["opacity"] = 1,
        ["blendMode"] = "Normal",
    });

    /// <summary>
    /// Three decimals are kept, so smaller differences are lost in the bundle.
    /// </summary>
    private static JsonArray Vec(float[] values) => new(values.Select(v => (JsonNode)MathF.Round(v, 3)).ToArray());

    /// <summary>
    /// Bytes become fractions of 1: 128 is stored as 0.502.
    /// </summary>
    private static JsonArray Colour(SKColor c) => Vec([c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f]);

    // ---- pictures ----

    private IEnumerable<ShapeSpec> Pieces() => _scene.sections.SelectMany(s => s.items).Where(i => i.role == "piece");

    /// <summary>
    /// Draws sky and decor in full and the pieces of all sections faded. Hidden pieces, and those
    /// that leave their place, are left out.
    /// </summary>
    private void DrawBackground(SKCanvas c)
    {
        c.Clear(Painter.Parse(_scene.sky));
        foreach (var d in _scene.decor) Painter.DrawShape(c, d);
        using var fade = new SKPaint { ColorFilter = Painter.Fade(0.62f, Painter.Dim) };
        // The pieces are gathered in a layer of their own and the filter is applied once, at
        // Restore, so overlapping pieces fade as one picture and not one by one.
        c.SaveLayer(fade);
        foreach (var p in Pieces().Where(p => !p.hidden && !Moves(p))) Painter.DrawShape(c, p);
        c.Restore();
    }

    /// <summary>
    /// A piece that turns, travels or is replaced by an animation root leaves its place: its faded
    /// copy in the background would show as a ghost beside it once it moves.
    /// </summary>
    private bool Moves(ShapeSpec piece) =>
        piece.anim.Any(a => a.kind is "Transform" or "Path")
        || _scene.sections.SelectMany(s => s.items).Any(i => i.role == "root" && i.of == piece.label);

    private void DrawFinished(SKCanvas c)
    {
        c.Clear(Painter.Parse(_scene.sky));
        foreach (var d in _scene.decor) Painter.DrawShape(c, d);
        // A piece with an animation root is skipped below, because the root is drawn in its stead.
        var replaced = _scene.sections.SelectMany(s => s.items).Where(i => i.role == "root").Select(i => i.of).ToHashSet();
        foreach (var item in _scene.sections.SelectMany(s => s.items))
        {
            if (item.role == "piece" && (item.hidden || replaced.Contains(item.label))) continue;
            Painter.DrawShape(c, item);
        }
        // Drawn last, so the final effects lie over all the sections.
        foreach (var f in _scene.final) Painter.DrawShape(c, f);
    }

    private static SKBitmap RenderPicture(float ppu, Action<SKCanvas> draw)
    {
        var png = Painter.Render(Painter.WholePicture(ppu), draw, ppu);
        return SKBitmap.Decode(png);
    }

    private static byte[] PreviewBundle(string name, SKBitmap picture, bool grey)
    {
        var px = new SKRectI(0, 0, picture.Width, picture.Height);
        // The picture is already in pixels, hence the scale of 1; the node still gets the full
        // size in picture units.
        var png = Painter.Render(px, c =>
        {
            using var paint = new SKPaint { ColorFilter = grey ? Painter.Grey() : null };
            c.DrawBitmap(picture, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        }, 1);
        var sprite = $"img/{name}.png";
        // A tree of its own with a single node, so its id 1 has nothing to do with the level's
        // counter.
        var root = new BundleNode(1, name) { Rect = BundleRect.Centered(Vector2.Zero, new Vector2(Painter.PictureWidth, Painter.PictureHeight)) }
            .With(ImageOf(sprite));
        return BundleWriter.Write(new BundleManifest(name), root, new Dictionary<string, byte[]> { [sprite] = png });
    }

    // ---- settings ----

    private JsonObject Settings()
    {
        var levelId = $"lvl_{_scene.id}";
        // A challenge passes its own settings through and returns here: the deck counts and forced
        // effects below are not written for it.
        if (_scene.mode == "challenge")
        {
            var settings = new JsonObject();
            foreach (var (key, value) in _scene.challenge ?? new JsonObject())
            {
                // Strings in an array are piece labels and become layer numbers, while other
                // entries must be whole numbers: with "boat" on layer 7, ["boat", 3] becomes [7,
                // 3]. Other values are cloned, because a JSON node can have only one parent.
                settings[key] = value is JsonArray array
                    ? new JsonArray(array.Select(v => (JsonNode)(v is JsonValue s && s.TryGetValue<string>(out var label) ? LayerOf(label) : v!.GetValue<int>())).ToArray())
                    : value?.DeepClone();
            }
            return new JsonObject { ["id"] = levelId, ["settings"] = settings };
        }
        var force = new JsonArray();
        foreach (var f in _scene.force ?? [])
        {
            var entry = new JsonObject();
            // The first name given wins, in the order effect, root, piece; only a piece also
            // carries its layer as an id.
            if (f.effect != null) entry["name"] = $"effect_{f.effect}";
            else if (f.root != null) entry["name"] = RootName(f.root);
            else if (f.piece != null)
            {
                entry["name"] = Piece(f.piece).node.Name;
                entry["id"] = LayerOf(f.piece);
            }
            else throw new InvalidDataException($"{_scene.id}: a forced effect names nothing");
            // Dependencies are layer numbers too, so they must name pieces.
            entry["depends"] = new JsonArray(f.depends.Select(d => (JsonNode)LayerOf(d)).ToArray());
            // Zero or less means no section was given, and the key is left out.
            if (f.section > 0) entry["section"] = f.section;
            force.Add(entry);
        }
        var body = new JsonObject();
        body["count_in_deck"] = new JsonArray((_scene.countInDeck ?? DefaultCountInDeck).Select(n => (JsonNode)n).ToArray());
        body["force_animate"] = force;
        return new JsonObject { ["id"] = levelId, ["settings"] = body };
    }

    /// <summary>The name an animation root gets when the level is read: lower case, then "_" and its ordinal.</summary>
    private string RootName(string of)
    {
        // The closing underscore and the space after the number make the match exact: layer 1 does
        // not find "11 animation root_3". If a piece has several roots, the first one built is
        // returned.
        var prefix = $"{LayerOf(of)} animation root_";
        return _rootNames.FirstOrDefault(n => n.StartsWith(prefix, StringComparison.Ordinal))
            ?? throw new InvalidDataException($"{_scene.id}: no animation root for {of}");
    }
}
