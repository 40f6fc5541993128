/*
 * Turns the C# sources under the game folder into ContextModels by parsing alone, so types and
 * attributes are recognised by their written names and nothing is resolved. Read first gathers the
 * context attributes of the whole tree, because a component may use one declared in a later file.
 * It then reads and checks the components, adds a listener component for each event, and groups
 * everything by context. Files, contexts and components are sorted, which keeps the result
 * independent of file system order. The first broken rule throws ModelGenException and ends the
 * run.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace PicturePuzzle.ModelGen;

/// <summary>
/// Reads the component declarations from the game's sources by syntax alone: classes that
/// implement IComponent, their context attributes and the model attributes.
/// </summary>
public static class ModelReader
{
    /// <summary>
    /// ModelGenerator writes to this folder and Parse skips it, so both must use the same name.
    /// </summary>
    public const string GeneratedFolder = "Generated";

    /// <summary>The contexts in name order, each with its components in index order.</summary>
    public static IReadOnlyList<ContextModel> Read(string gameRoot)
    {
        var trees = Parse(gameRoot);
        var contextNames = ReadContextAttributes(trees);
        var components = new List<ComponentInfo>();
        foreach (var tree in trees)
            components.AddRange(ReadComponents(tree, contextNames));

        CheckNames(components);
        // ToList finishes the query before AddRange grows the list; a lazy query would be reading
        // the list while it changes and throw.
        components.AddRange(components.Where(c => c.Event != null).Select(MakeListener).ToList());

        var contexts = new List<ContextModel>();
        // Distinct is needed because two attribute classes may pass the same context name.
        foreach (var name in contextNames.Values.Distinct().OrderBy(n => n, StringComparer.Ordinal))
        {
            // The order here becomes the component index. Names that differ only in case tie in
            // the first sort, and the ordinal one settles them. Adding a component shifts the
            // index of those sorted after it.
            var members = components.Where(c => c.Contexts.Contains(name))
                .OrderBy(c => c.ClassName, StringComparer.OrdinalIgnoreCase)
                .ThenBy(c => c.ClassName, StringComparer.Ordinal)
                .ToList();
            // A context attribute that no component uses produces no model.
            if (members.Count > 0) contexts.Add(new ContextModel(name, members));
        }
        return contexts;
    }

    private static List<SyntaxTree> Parse(string gameRoot)
    {
        // The trailing separator limits the match to the folder itself, so a sibling such as
        // GeneratedExtras is still read. Without this filter, earlier output would come back as
        // input.
        var generated = Path.Combine(gameRoot, GeneratedFolder) + Path.DirectorySeparatorChar;
        // Paths are made relative with '/' before sorting, so order and error locations do not
        // depend on the platform or checkout folder. The bin and obj filter applies only directly
        // under gameRoot.
        var files = Directory.EnumerateFiles(gameRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(generated, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(gameRoot, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal);
        return files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(Path.Combine(gameRoot, f)), path: f)).ToList();
    }

    /// <summary>Attribute short name to context name, from classes like <c>GameAttribute : ContextAttribute</c>.</summary>
    private static Dictionary<string, string> ReadContextAttributes(List<SyntaxTree> trees)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var cls in trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<ClassDeclarationSyntax>()))
        {
            if (cls.BaseList == null || !cls.BaseList.Types.Any(t => LastName(t.Type) == "ContextAttribute")) continue;
            var ctor = cls.Members.OfType<ConstructorDeclarationSyntax>().FirstOrDefault(c => c.Initializer != null);
            // For GameAttribute with a constructor calling base("Game"), the map gains Game ->
            // Game. A constant or nameof is refused, since nothing here evaluates expressions.
            if (ctor?.Initializer?.ArgumentList.Arguments.FirstOrDefault()?.Expression is not LiteralExpressionSyntax literal
                || !literal.IsKind(SyntaxKind.StringLiteralExpression))
                throw Error(cls, cls.Identifier.Text + " must pass its context name to ContextAttribute as a string literal.");
            map[StripAttribute(cls.Identifier.Text)] = literal.Token.ValueText;
        }
        if (map.Count == 0) throw new ModelGenException("No context attributes (classes deriving from ContextAttribute) were found.");
        return map;
    }

    /// <summary>
    /// An iterator: its checks run, and its errors surface, only while Read enumerates it through
    /// AddRange.
    /// </summary>
    private static IEnumerable<ComponentInfo> ReadComponents(SyntaxTree tree, Dictionary<string, string> contextNames)
    {
        var root = (CompilationUnitSyntax)tree.GetRoot();
        // Alias and static usings are left out; the rest are deduplicated and sorted so their
        // order in the source does not matter.
        var usings = root.Usings.Where(u => u.Alias == null && u.StaticKeyword == default)
            .Select(u => u.Name!.ToString()).Distinct().OrderBy(u => u, StringComparer.Ordinal).ToList();

        foreach (var cls in root.DescendantNodes().OfType<ClassDeclarationSyntax>())
        {
            if (cls.BaseList == null || !cls.BaseList.Types.Any(t => LastName(t.Type) == "IComponent")) continue;
            if (cls.Parent is not CompilationUnitSyntax)
                throw Error(cls, cls.Identifier.Text + " must be declared at the top level of the global namespace.");

            var contexts = new List<string>();
            var unique = false;
            EventInfo? ev = null;
            CleanupInfo? cleanup = null;
            foreach (var attr in cls.AttributeLists.SelectMany(l => l.Attributes))
            {
                // [Game], [GameAttribute] and a namespace-qualified form all reduce to Game.
                // Attributes that match no branch below are ignored.
                var name = StripAttribute(LastName(attr.Name));
                if (contextNames.TryGetValue(name, out var context))
                {
                    // A context listed twice would make Check see several contexts and CheckNames
                    // see the component clash with itself.
                    if (!contexts.Contains(context)) contexts.Add(context);
                }
                else if (name == "Unique") unique = true;
                else if (name == "Event") ev = new EventInfo(ReadEnum<EventTarget>(attr), ReadOrder(attr));
                else if (name == "Cleanup") cleanup = new CleanupInfo(ReadEnum<CleanupMode>(attr), ReadOrder(attr));
            }

            var info = new ComponentInfo
            {
                ClassName = cls.Identifier.Text,
                Contexts = contexts,
                Fields = ReadFields(cls),
                Usings = usings,
                Location = Where(cls),
                IsUnique = unique,
                Event = ev,
                Cleanup = cleanup,
            };
            Check(info, cls);
            yield return info;
        }
    }

    private static List<FieldInfo> ReadFields(ClassDeclarationSyntax cls)
    {
        var fields = new List<FieldInfo>();
        foreach (var member in cls.Members)
        {
            // Only public instance members carry component data; a class with none of them is a
            // flag.
            if (!member.Modifiers.Any(SyntaxKind.PublicKeyword) || member.Modifiers.Any(SyntaxKind.StaticKeyword)
                || member.Modifiers.Any(SyntaxKind.ConstKeyword))
                continue;
            var index = ReadIndex(member);
            switch (member)
            {
                case FieldDeclarationSyntax field:
                    if (field.Modifiers.Any(SyntaxKind.ReadOnlyKeyword))
                        throw Error(field, "Component fields are filled by the accessors and cannot be readonly.");
                    // Normalising the whitespace means reformatting a type in the source does not
                    // alter the model.
                    var type = field.Declaration.Type.NormalizeWhitespace().ToString();
                    // One declaration may name several variables, and they share its type and
                    // index attribute. An indexed "int a, b" therefore fails the count check
                    // below.
                    foreach (var variable in field.Declaration.Variables)
                        fields.Add(new FieldInfo(variable.Identifier.Text, type, index));
                    break;
                // Only properties with both get and set count; get-only, init and
                // expression-bodied ones are skipped without an error.
                case PropertyDeclarationSyntax property
                    when property.AccessorList != null
                         && property.AccessorList.Accessors.Any(a => a.IsKind(SyntaxKind.GetAccessorDeclaration))
                         && property.AccessorList.Accessors.Any(a => a.IsKind(SyntaxKind.SetAccessorDeclaration)):
                    fields.Add(new FieldInfo(property.Identifier.Text, property.Type.NormalizeWhitespace().ToString(), index));
                    break;
            }
        }
        if (fields.Count(f => f.Index != IndexKind.None) > 1)
            throw Error(cls, cls.Identifier.Text + " indexes more than one field; an index is named after its component.");
        return fields;
    }

    /// <summary>
    /// If a member has both index attributes, the first one written wins.
    /// </summary>
    private static IndexKind ReadIndex(MemberDeclarationSyntax member)
    {
        foreach (var attr in member.AttributeLists.SelectMany(l => l.Attributes))
        {
            var name = StripAttribute(LastName(attr.Name));
            if (name == "EntityIndex") return IndexKind.Many;
            if (name == "PrimaryEntityIndex") return IndexKind.One;
        }
        return IndexKind.None;
    }

    private static T ReadEnum<T>(AttributeSyntax attr) where T : struct, Enum
    {
        var arg = attr.ArgumentList?.Arguments.FirstOrDefault(a => a.NameColon == null && a.NameEquals == null);
        // EventTarget.Any is cut to Any, so a bare Any, as a static using allows, parses too.
        // Matching is case-sensitive, and a missing argument leaves null and reaches the error.
        var text = arg?.Expression is MemberAccessExpressionSyntax access ? access.Name.Identifier.Text : arg?.Expression.ToString();
        if (text != null && Enum.TryParse<T>(text, out var value)) return value;
        throw Error(attr, $"[{attr.Name}] needs a {typeof(T).Name} value as its first argument.");
    }

    private static int ReadOrder(AttributeSyntax attr)
    {
        var args = attr.ArgumentList?.Arguments ?? default;
        // Accepts "order: 3" in any position or a plain second argument, so both
        // [Event(EventTarget.Any, order: 3)] and [Event(EventTarget.Any, 3)] give 3. With neither,
        // the order is 0.
        var arg = args.FirstOrDefault(a => a.NameColon?.Name.Identifier.Text == "order")
                  ?? (args.Count > 1 && args[1].NameColon == null ? args[1] : null);
        if (arg == null) return 0;
        var text = arg.Expression.ToString();
        // The source text itself is parsed, so -2 works, while a named constant, 0x10 or 1_000 is
        // an error.
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var order)
            ? order
            : throw Error(attr, $"The order of [{attr.Name}] must be an integer literal.");
    }

    private static void Check(ComponentInfo info, ClassDeclarationSyntax cls)
    {
        if (info.Contexts.Count == 0)
            throw Error(cls, info.ClassName + " implements IComponent but names no context (for example [Game]).");
        if (info.IsUnique && info.IsFlag)
            throw Error(cls, info.ClassName + ": a flag cannot be unique.");
        if (info.Event != null && info.Contexts.Count > 1)
            throw Error(cls, info.ClassName + ": an event component must belong to one context.");
        if (info.IndexField != null && info.Contexts.Count > 1)
            throw Error(cls, info.ClassName + ": an indexed component must belong to one context.");
        if (info.Contexts.Count > 1 && info.IsUnique)
            throw Error(cls, info.ClassName + ": a unique component must belong to one context.");
    }

    private static void CheckNames(List<ComponentInfo> components)
    {
        // Components share the global namespace, so a class name must be unique across all
        // contexts, not just within one.
        foreach (var group in components.GroupBy(c => c.ClassName, StringComparer.Ordinal).Where(g => g.Count() > 1))
            throw new ModelGenException("Component " + group.Key + " is declared twice: " + string.Join(", ", group.Select(c => c.Location)));
        // Name drops the Component suffix, so Score and ScoreComponent differ as classes but
        // collide here when they share a context.
        foreach (var group in components.SelectMany(c => c.Contexts.Select(x => (x, c.Name, c)))
                     .GroupBy(t => (t.x, t.Name)).Where(g => g.Count() > 1))
            throw new ModelGenException($"Two components of the {group.Key.x} context share the name {group.Key.Name}.");
    }

    /// <summary>
    /// An Any event on ScoreComponent yields AnyScoreListenerComponent with a field "value" of type
    /// List&lt;IAnyScoreListener&gt;. Event stays null, so a listener is not itself an event
    /// component.
    /// </summary>
    private static ComponentInfo MakeListener(ComponentInfo trigger)
    {
        var name = (trigger.Event!.Target == EventTarget.Any ? "Any" : "") + trigger.Name + "Listener";
        return new ComponentInfo
        {
            ClassName = name + "Component",
            Contexts = trigger.Contexts,
            Fields = new[] { new FieldInfo("value", "List<I" + name + ">", IndexKind.None) },
            Usings = Array.Empty<string>(),
            Location = trigger.Location,
            ListenerOf = trigger,
        };
    }

    /// <summary>
    /// Keeps the rightmost identifier without type arguments, so global::IComponent and
    /// Some.Space.IComponent both give IComponent.
    /// </summary>
    private static string LastName(TypeSyntax type) => type switch
    {
        QualifiedNameSyntax q => q.Right.Identifier.Text,
        AliasQualifiedNameSyntax a => a.Name.Identifier.Text,
        SimpleNameSyntax s => s.Identifier.Text,
        _ => type.ToString(),
    };

    /// <summary>
    /// The cast selects the TypeSyntax overload; without it this method would call itself forever.
    /// </summary>
    private static string LastName(NameSyntax name) => LastName((TypeSyntax)name);

    /// <summary>
    /// The length test keeps a name that is exactly "Attribute" from becoming empty.
    /// </summary>
    private static string StripAttribute(string name) =>
        name.EndsWith("Attribute", StringComparison.Ordinal) && name.Length > "Attribute".Length ? name[..^"Attribute".Length] : name;

    private static string Where(SyntaxNode node)
    {
        var span = node.GetLocation().GetLineSpan();
        // Roslyn counts lines from zero, hence the + 1. The path is the relative one Parse passed
        // in.
        return span.Path + ":" + (span.StartLinePosition.Line + 1);
    }

    private static ModelGenException Error(SyntaxNode node, string message) => new(Where(node) + ": " + message);
}
