/*
 * Checks that copying an object tree with GameObject.Instantiate leaves no reference from the copy
 * back into its source. AssertCopiesIntoItself makes the copy, and AssertNoReferenceInto gathers
 * the source's objects and components by identity. Walk and Visit then call each other to follow
 * the fields of the copy's components by reflection, noting the path of each bad reference.
 * Registered templates, small hand-made trees, the menu tile and a real level all go through this
 * same check, while a separate test asks ClonePlan for a plan for each component type.
 */
using System.Collections;
using System.Reflection;
using PicturePuzzle.Engine.Bundles;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.Templates;

/// <summary>
/// Every template the game instantiates, and a level tree copied twice the way the deck copies its
/// pieces: nothing reachable from a copy's fields (through collections, structs, delegates and plain
/// objects) may be an object or component of the tree it was copied from, and every component type
/// has a copy plan (a field kind the copy cannot handle is refused by name).
/// </summary>
public sealed class TemplateCopyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pp-templates-").FullName;
    private readonly HeadlessEngine _engine;

    public TemplateCopyTests()
    {
        GameReset.All();
        Contexts.sharedInstance.config.SetConfig(new ScriptableGameConfig());
        _engine = new HeadlessEngine(_folder);
        GameTemplates.Register(_engine.Code);
    }

    /// <summary>
    /// xunit calls this static method without an instance of the class, so there is no engine to
    /// ask; the templates are registered into a separate CodeResources just to read their paths.
    /// Ordinal sorting keeps the order of the cases the same under any culture.
    /// </summary>
    public static TheoryData<string> RegisteredPaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in GameTemplates.Register(new CodeResources()).Paths.Order(StringComparer.Ordinal)) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(RegisteredPaths))]
    public void ARegisteredTemplateCopiesIntoItself(string path)
    {
        var template = _engine.Loop.Resources.Load<GameObject>(path);
        Assert.NotNull(template);

        AssertCopiesIntoItself(template);
    }

    [Fact]
    public void EveryComponentTypeHasACopyPlan()
    {
        var refused = new List<string>();
        foreach (var assembly in new[] { typeof(GameObject).Assembly, typeof(LayerFX).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                // The && binds tighter than the ||: a type is passed over when it is an open
                // generic, or when it is neither a Component nor an ICopiedWithComponent. Abstract
                // component types are not passed over.
                if (type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type) && !typeof(ICopiedWithComponent).IsAssignableFrom(type)) continue;
                try { ClonePlan.For(type); }
                catch (NotSupportedException e) { refused.Add(e.Message); }
            }
        Assert.True(refused.Count == 0, string.Join("\n", refused));
    }

    /// <summary>
    /// Carries two kinds of field that can hide a reference: a set, and an event whose delegate
    /// keeps its subscriber as target.
    /// </summary>
    private sealed class SeenSet : Behaviour
    {
        public HashSet<GameObject> seen = new();
        public event Action? changed;

        /// <summary>
        /// The delegate stored here has the other component as its target, so in a copied tree it
        /// must point to that component's copy. The handler does nothing because only its target is
        /// examined.
        /// </summary>
        public void Subscribe(SeenSet other) => changed += other.OnChanged;
        public void Change() => changed?.Invoke();
        private void OnChanged() { }
    }

    private sealed class LinkedPool : Behaviour
    {
        public LinkedList<GameObject> free = new();
    }

    [Fact]
    public void ASmallTemplateWithASetAndAnEventCopiesIntoItself()
    {
        var child = new GameObject("Child").With(new SeenSet());
        // Both links stay within the tree: the root's set holds the child, and its event calls the
        // child's component.
        var holder = new SeenSet { seen = { child } };
        holder.Subscribe(child.GetComponent<SeenSet>()!);
        AssertCopiesIntoItself(new GameObject("T").With(holder).Child(child));
    }

    /// <summary>
    /// Makes sure that the check cannot pass by overlooking a field: the refusal has to surface as
    /// an exception naming the component, the field and its type.
    /// </summary>
    [Fact]
    public void ATemplateHoldingAKindTheCopyCannotHandleFailsTheCheck()
    {
        var template = new GameObject("T").With(new LinkedPool { free = new LinkedList<GameObject>([new GameObject("Spare")]) });

        var error = Assert.Throws<NotSupportedException>(() => AssertCopiesIntoItself(template));

        Assert.Contains("LinkedPool.free (LinkedList<GameObject>)", error.Message);
    }

    /// <summary>
    /// The copy goes under a fresh holder, so its parent belongs to neither the template nor the
    /// copy.
    /// </summary>
    private static void AssertCopiesIntoItself(GameObject template) =>
        AssertNoReferenceInto(template, GameObject.Instantiate(template, new GameObject("Holder").Transform));

    [Fact]
    public void TheMenuTileTheSceneHoldsCopiesIntoItself()
    {
        AssertCopiesIntoItself(MenuItemTemplate.Build());
    }

    [Fact]
    public void ALevelTreeAndACopyOfItsCopyPointOnlyIntoThemselves()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Repo.Root, "content/Local/Levels/2/lvl_reg_00020.bundle"));
        var read = BundleReader.Read(bytes);
        var template = BundleObjectBuilder.Build(read.Bundle!, _engine.Renderer).FirstAsset<GameObject>()!;

        var level = GameObject.Instantiate(template, new GameObject("Container").Transform);
        LevelObjectComponents.Materialize(level);
        // Without any LayerFX in the level, the reference checks below would pass while testing
        // much less.
        Assert.NotEmpty(Components<LayerFX>(level));
        AssertNoReferenceInto(template, level);

        // The source is now the first copy, after Materialize has run on it, and so the second
        // copy is compared with that level and not with the template.
        var again = GameObject.Instantiate(level, new GameObject("Deck").Transform);
        AssertNoReferenceInto(level, again);
    }

    private static List<T> Components<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, true);
        return list;
    }

    private static void AssertNoReferenceInto(GameObject original, GameObject copy)
    {
        // Compared by identity, so a type's own Equals cannot make a copy look like its original.
        var originals = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (obj, components) in Tree(original))
        {
            originals.Add(obj);
            foreach (var c in components) originals.Add(c);
        }
        // Shared by all components of the copy: an object reachable along several paths is walked
        // once and reported under the first.
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var found = new List<string>();
        foreach (var (obj, components) in Tree(copy))
        {
            Assert.DoesNotContain(obj, originals);
            foreach (var c in components)
            {
                Assert.DoesNotContain(c, originals);
                // The transform's parent of the copy's root is outside both trees; its children are the copy's own.
                if (c is RectTransform) continue;
                Walk(c, obj.Name + "/" + c.GetType().Name, originals, visited, found, 0);
            }
        }
        Assert.True(found.Count == 0, "copied references into the original:\n" + string.Join("\n", found.Take(20)));
    }

    /// <summary>
    /// Yields the parent before its children, each object with its full list of components.
    /// </summary>
    private static IEnumerable<(GameObject obj, List<Component> components)> Tree(GameObject root)
    {
        var components = new List<Component>();
        for (var i = 0; i < root.ComponentCount; i++) components.Add(root.GetComponentAt(i));
        yield return (root, components);
        foreach (var child in root.Transform.Children)
            foreach (var item in Tree(child.GameObject)) yield return item;
    }

    private static void Walk(object holder, string path, HashSet<object> originals, HashSet<object> visited, List<string> found, int depth)
    {
        // The visited set ends cycles between objects. Structs are boxed anew on each read and
        // never match it, so the depth limit is what bounds them. Depth is tested first, so an
        // object reached too deep is not marked and can still be walked along a shorter path.
        if (depth > 12 || !visited.Add(holder)) return;
        // Reflection does not return the private fields of base classes, so each class in the
        // chain is asked for its own; DeclaredOnly keeps inherited ones from being visited twice.
        for (var t = holder.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Visit(field.GetValue(holder), path + "." + field.Name, originals, visited, found, depth);
        }
    }

    /// <summary>
    /// The order of the cases matters: strings and dictionaries are enumerable too and must be
    /// caught before the general collection case. Paths grow as the search goes down, for example
    /// T/SeenSet.seen[0] for the first item of a set.
    /// </summary>
    private static void Visit(object? value, string path, HashSet<object> originals, HashSet<object> visited, List<string> found, int depth)
    {
        switch (value)
        {
            case null or string or Type:
                return;
            case Delegate d:
                // An event with several subscribers has one target for each; a static handler has
                // a null target and is passed over.
                foreach (var call in d.GetInvocationList())
                    if (call.Target != null && originals.Contains(call.Target)) found.Add(path + " calls " + call.Target);
                return;
            // Compared but not entered: the components of the copy each get their own Walk from
            // AssertNoReferenceInto.
            case GameObject or Component:
                if (originals.Contains(value)) found.Add(path + " -> " + value);
                return;
            case IDictionary dictionary:
                foreach (DictionaryEntry e in dictionary)
                {
                    Visit(e.Key, path + "[key]", originals, visited, found, depth + 1);
                    Visit(e.Value, path + "[" + e.Key + "]", originals, visited, found, depth + 1);
                }
                return;
            case IEnumerable items:
                var i = 0;
                foreach (var item in items) Visit(item, path + "[" + i++ + "]", originals, visited, found, depth + 1);
                return;
        }
        // Generic structs from System namespaces, such as KeyValuePair, go on to Walk because
        // their fields can hold game objects.
        var type = value.GetType();
        // Tuples and pairs are looked into; other framework objects are not.
        if (type.IsPrimitive || type.IsEnum || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && !(type.IsValueType && type.IsGenericType)) return;
        Walk(value, path, originals, visited, found, depth + 1);
    }

    public void Dispose()
    {
        _engine.Dispose();
        // A bundle or settings file still in use must not turn a passed test into a failure, so
        // the folder may stay behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
