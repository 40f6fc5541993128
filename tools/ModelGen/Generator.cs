/*
 * Generate walks the contexts and calls one writer method per output file; each builds its text
 * with a CodeWriter and returns it, and nothing here touches the disk. The generated code rests on
 * partial classes: Context, Entity and Matcher write the bare classes, while EntityFamily,
 * UniqueFamily and MatcherProperty add the members of one component from that component's file.
 * Names of index constants, matcher properties and accessors are spelled out separately in several
 * writers, so a change of naming in one must be carried through the others.
 */
namespace PicturePuzzle.ModelGen;

/// <summary>Turns the read model into the files of Generated/, keyed by their path under it.</summary>
public static class Generator
{
    /// <summary>
    /// Every generated file starts from these namespaces; writers whose text names the field types
    /// of a component add that component's own usings.
    /// </summary>
    private static readonly string[] BaseUsings = { "System", "System.Collections.Generic", "PicturePuzzle.Ecs" };

    public static SortedDictionary<string, string> Generate(IReadOnlyList<ContextModel> contexts)
    {
        // Ordinal order keeps the result independent of the machine's culture. Entries are set
        // through the indexer, so a second text for the same path replaces the first without an
        // error; paths must therefore differ.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var ctx in contexts)
        {
            files[$"{ctx.Name}/{ctx.Lookup}.cs"] = Lookup(ctx);
            files[$"{ctx.Name}/{ctx.Context}.cs"] = Context(ctx);
            files[$"{ctx.Name}/{ctx.Entity}.cs"] = Entity(ctx, contexts);
            files[$"{ctx.Name}/{ctx.Matcher}.cs"] = Matcher(ctx);
            foreach (var c in ctx.Components)
            {
                // A listener component goes to Events/ because its file also declares the listener
                // interface and the component class itself. For other components the class already
                // exists, and just the accessors are generated.
                if (c.ListenerOf != null)
                    files[$"Events/Components/{ctx.Name}{c.ClassName}.cs"] = ListenerComponent(ctx, c);
                else
                    files[$"{ctx.Name}/Components/{ctx.Name}{c.ClassName}.cs"] = ComponentFile(ctx, c);
            }

            // The same sorted list drives the single systems and the feature that adds them. A
            // context without events gets neither, so no empty feature class is written; cleanups
            // below follow the same pattern.
            var events = Events(ctx);
            foreach (var e in events) files[$"Events/Systems/{e.EventName}EventSystem.cs"] = EventSystem(ctx, e);
            if (events.Count > 0) files[$"Events/{ctx.Name}EventSystems.cs"] = EventSystems(ctx, events);

            var cleanups = Cleanups(ctx);
            foreach (var c in cleanups) files[$"{ctx.Name}/Systems/{CleanupSystemName(ctx, c)}.cs"] = CleanupSystem(ctx, c);
            if (cleanups.Count > 0) files[$"{ctx.Name}/{ctx.Name}CleanupSystems.cs"] = CleanupSystems(ctx, cleanups);
        }

        // A shared interface must be written once although several contexts use it, so it is
        // placed under the ordinally first context name. A component in "Input" and "Game" lands
        // in the "Game" folder, whatever order the contexts were listed in.
        foreach (var shared in SharedComponents(contexts))
            files[$"{shared.Contexts.OrderBy(x => x, StringComparer.Ordinal).First()}/I{shared.Name}Entity.cs"] = SharedInterface(shared);

        files["Contexts.cs"] = ContextsFile(contexts);
        return files;
    }

    // ---- ordering -------------------------------------------------------------------------

    public static List<ComponentInfo> Events(ContextModel ctx) => ctx.Components.Where(c => c.Event != null)
        .OrderBy(c => c.Event!.Order).ThenBy(c => c.Name, StringComparer.Ordinal).ToList();

    /// <summary>
    /// This order becomes the order of the Add calls in the generated feature. Lower Order comes
    /// first and equal values fall back to the ordinal name: B with 1, Z with 0 and A with 1 give
    /// Z, A, B.
    /// </summary>
    public static List<ComponentInfo> Cleanups(ContextModel ctx) => ctx.Components.Where(c => c.Cleanup != null)
        .OrderBy(c => c.Cleanup!.Order).ThenBy(c => c.Name, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Sorted by name so that the constants, the index registrations and the lookup extensions in
    /// Contexts.cs come out in the same stable order.
    /// </summary>
    public static List<ComponentInfo> Indexed(ContextModel ctx) => ctx.Components.Where(c => c.IndexField != null)
        .OrderBy(c => c.Name, StringComparer.Ordinal).ToList();

    /// <summary>
    /// SelectMany meets a shared component once for each context that lists it; Distinct brings
    /// those down to one before sorting.
    /// </summary>
    private static List<ComponentInfo> SharedComponents(IReadOnlyList<ContextModel> contexts) => contexts
        .SelectMany(x => x.Components).Where(c => c.Contexts.Count > 1).Distinct()
        .OrderBy(c => c.ClassName, StringComparer.Ordinal).ToList();

    // ---- lookups, contexts, entities, matchers --------------------------------------------

    private static string Lookup(ContextModel ctx)
    {
        var w = new CodeWriter(BaseUsings);
        w.Open($"public static class {ctx.Lookup}");
        // The index of a component is its position in ctx.Components. The two arrays below walk
        // the same list in the same order, so the third component gets the constant 2 and is found
        // at componentNames[2] and componentTypes[2]. Sorting or filtering just one of the three
        // loops would break that match.
        for (var i = 0; i < ctx.Components.Count; i++) w.Line($"public const int {ctx.Components[i].Name} = {i};");
        w.Line();
        w.Line($"public const int TotalComponents = {ctx.Components.Count};");
        w.Line();
        w.Open("public static readonly string[] componentNames =");
        foreach (var c in ctx.Components) w.Line($"\"{c.Name}\",");
        w.Close(";");
        w.Line();
        w.Open("public static readonly Type[] componentTypes =");
        foreach (var c in ctx.Components) w.Line($"typeof({c.ClassName}),");
        w.Close(";");
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Writes the context class with nothing but its constructor. The class is partial because
    /// UniqueFamily adds the accessors of unique components to it.
    /// </summary>
    private static string Context(ContextModel ctx)
    {
        var w = new CodeWriter(BaseUsings);
        w.Open($"public sealed partial class {ctx.Context} : Context<{ctx.Entity}>");
        w.Line($"public {ctx.Context}()");
        w.Line($"    : base({ctx.Lookup}.TotalComponents, 0,");
        w.Line($"        new ContextInfo(\"{ctx.Name}\", {ctx.Lookup}.componentNames, {ctx.Lookup}.componentTypes),");
        w.Line($"        () => new {ctx.Entity}())");
        // The constructor header spans several lines, so it is written with Line, and the empty
        // Open then adds the braces of its empty body.
        w.Open("");
        w.Close();
        w.Close();
        return w.ToString();
    }

    private static string Entity(ContextModel ctx, IReadOnlyList<ContextModel> all)
    {
        var w = new CodeWriter(BaseUsings);
        var bases = new List<string> { "Entity" };
        // Each component used by more than one context adds its interface to the class. The
        // members that implement it come from EntityFamily in the component's own file, so this
        // condition must stay the same as the one in SharedComponents; otherwise the class would
        // name an interface that is not generated.
        bases.AddRange(ctx.Components.Where(c => c.Contexts.Count > 1).Select(c => $"I{c.Name}Entity"));
        w.Open($"public sealed partial class {ctx.Entity} : {string.Join(", ", bases)}");
        var flags = ctx.Components.Where(c => c.IsFlag).ToList();
        if (flags.Count > 0)
        {
            w.Line("// One shared instance per flag: flags carry nothing, so every entity may hold the same one.");
            foreach (var f in flags) w.Line($"public static readonly {f.ClassName} {FlagField(f)} = new {f.ClassName}();");
        }
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// The wrappers fix the entity type, so callers need not write Matcher&lt;...&gt; with its type
    /// argument. MatcherProperty adds one property per component to the same partial class.
    /// </summary>
    private static string Matcher(ContextModel ctx)
    {
        var w = new CodeWriter(BaseUsings);
        var m = $"IMatcher<{ctx.Entity}>";
        w.Open($"public static partial class {ctx.Matcher}");
        w.Line($"public static IAllOfMatcher<{ctx.Entity}> AllOf(params int[] indices) => Matcher<{ctx.Entity}>.AllOf(indices);");
        w.Line();
        w.Line($"public static IAllOfMatcher<{ctx.Entity}> AllOf(params {m}[] matchers) => Matcher<{ctx.Entity}>.AllOf(matchers);");
        w.Line();
        w.Line($"public static IAnyOfMatcher<{ctx.Entity}> AnyOf(params int[] indices) => Matcher<{ctx.Entity}>.AnyOf(indices);");
        w.Line();
        w.Line($"public static IAnyOfMatcher<{ctx.Entity}> AnyOf(params {m}[] matchers) => Matcher<{ctx.Entity}>.AnyOf(matchers);");
        w.Close();
        return w.ToString();
    }

    // ---- one component --------------------------------------------------------------------

    private static string ComponentFile(ContextModel ctx, ComponentInfo c)
    {
        // The field types appear in the generated signatures, hence the component's own usings.
        var w = new CodeWriter(BaseUsings.Concat(c.Usings));
        EntityFamily(w, ctx, c);
        if (c.IsUnique)
        {
            w.Line();
            UniqueFamily(w, ctx, c);
        }
        w.Line();
        MatcherProperty(w, ctx, c);
        return w.ToString();
    }

    /// <summary>
    /// Writes the accessors on the entity class. A flag becomes one read-write bool property; a
    /// component with values gets a getter, a has-test and Add, Replace and Remove methods.
    /// SharedInterface declares these same members, so signatures must change in both places
    /// together.
    /// </summary>
    private static void EntityFamily(CodeWriter w, ContextModel ctx, ComponentInfo c)
    {
        var index = $"{ctx.Lookup}.{c.Name}";
        var n = Naming.LowerFirst(c.Name);
        w.Open($"public partial class {ctx.Entity}");
        if (c.IsFlag)
        {
            w.Open($"public bool is{c.Name}");
            w.Line($"get => HasComponent({index});");
            w.Open("set");
            // The early return makes setting the current value a no-op, so the generated code
            // neither adds a flag twice nor removes one that is absent.
            w.Line($"if (value == is{c.Name}) return;");
            w.Line($"var index = {index};");
            w.Open("if (value)");
            w.Line("var pool = GetComponentPool(index);");
            // An instance waiting in the pool is used first; with an empty pool the entity takes
            // the static instance that Entity declares, so setting a flag allocates no new
            // component.
            w.Line($"AddComponent(index, pool.Count > 0 ? pool.Pop() : {FlagField(c)});");
            w.Close();
            w.Line("else");
            w.Open("");
            w.Line("RemoveComponent(index);");
            w.Close();
            w.Close();
            w.Close();
        }
        else
        {
            var parameters = string.Join(", ", c.Fields.Select(f => $"{f.Type} {Naming.Param(f)}"));
            w.Line($"public {c.ClassName} {n} => ({c.ClassName})GetComponent({index});");
            w.Line();
            w.Line($"public bool has{c.Name} => HasComponent({index});");
            // Add and Replace differ just in their name and in the final call. Both assign every
            // field before the component is handed to the entity, so whoever reacts to the change
            // sees complete values.
            foreach (var (verb, call) in new[] { ("Add", "AddComponent"), ("Replace", "ReplaceComponent") })
            {
                w.Line();
                w.Open($"public void {verb}{c.Name}({parameters})");
                w.Line($"var index = {index};");
                w.Line($"var component = CreateComponent<{c.ClassName}>(index);");
                foreach (var f in c.Fields) w.Line($"component.{f.Name} = {Naming.Param(f)};");
                w.Line($"{call}(index, component);");
                w.Close();
            }
            w.Line();
            w.Line($"public void Remove{c.Name}() => RemoveComponent({index});");
        }
        w.Close();
    }

    /// <summary>
    /// Writes the context-level accessors for a component that at most one entity should hold. All
    /// of them go through the generated Entity property, which looks the holder up in the
    /// component's group and is null when there is none.
    /// </summary>
    private static void UniqueFamily(CodeWriter w, ContextModel ctx, ComponentInfo c)
    {
        var n = Naming.LowerFirst(c.Name);
        var args = string.Join(", ", c.Fields.Select(Naming.Param));
        var parameters = string.Join(", ", c.Fields.Select(f => $"{f.Type} {Naming.Param(f)}"));
        // This is a throw expression, not a statement: it is placed after "??" in the getter and
        // in Remove, so both fail with the same message when no entity holds the component.
        var missing = $"throw new EcsException(this + \" has no entity with {c.ClassName}!\", \"Test has{c.Name} first, or use Replace{c.Name}() to set it.\")";
        w.Open($"public partial class {ctx.Context}");
        w.Line($"public {ctx.Entity}? {n}Entity => GetGroup({ctx.Matcher}.{c.Name}).GetSingleEntity();");
        w.Line();
        w.Line($"public {c.ClassName} {n} => ({n}Entity ?? {missing}).{n};");
        w.Line();
        w.Line($"public bool has{c.Name} => {n}Entity != null;");
        w.Line();
        w.Open($"public {ctx.Entity} Set{c.Name}({parameters})");
        w.Open($"if (has{c.Name})");
        // The doubled backslash puts the two characters \n into the generated string literal; a
        // single one would break the literal across two lines and the output would not compile.
        w.Line($"throw new EcsException(\"Could not set {c.Name}!\\n\" + this + \" already has an entity with {c.ClassName}!\",");
        w.Line($"    \"You should check if the context already has a {n}Entity before setting it or use context.Replace{c.Name}().\");");
        w.Close();
        w.Line("var entity = CreateEntity();");
        w.Line($"entity.Add{c.Name}({args});");
        w.Line("return entity;");
        w.Close();
        w.Line();
        w.Open($"public void Replace{c.Name}({parameters})");
        w.Line($"var entity = {n}Entity;");
        // Replace works without a holder too: it then creates the entity through Set, and
        // otherwise changes the component on the existing one.
        w.Line($"if (entity == null) Set{c.Name}({args});");
        w.Line($"else entity.Replace{c.Name}({args});");
        w.Close();
        w.Line();
        // Removing a unique component destroys the whole entity that holds it, along with any
        // other components on it.
        w.Line($"public void Remove{c.Name}() => ({n}Entity ?? {missing}).Destroy();");
        w.Close();
    }

    /// <summary>
    /// Writes a matcher property that is built on first use and then kept in a static field. The
    /// names are set before the field is assigned, so the cached matcher has them from the start.
    /// </summary>
    private static void MatcherProperty(CodeWriter w, ContextModel ctx, ComponentInfo c)
    {
        var field = "_matcher" + c.Name;
        w.Open($"public static partial class {ctx.Matcher}");
        w.Line($"private static IMatcher<{ctx.Entity}>? {field};");
        w.Line();
        w.Open($"public static IMatcher<{ctx.Entity}> {c.Name}");
        w.Open("get");
        w.Open($"if ({field} == null)");
        w.Line($"var matcher = Matcher<{ctx.Entity}>.AllOf({ctx.Lookup}.{c.Name});");
        w.Line($"matcher.componentNames = {ctx.Lookup}.componentNames;");
        w.Line($"{field} = matcher;");
        w.Close();
        w.Line($"return {field};");
        w.Close();
        w.Close();
        w.Close();
    }

    /// <summary>
    /// Must mirror what EntityFamily generates, since the entity classes implement the interface
    /// through those members; a type or name that differs here shows up as a compile error in the
    /// generated code.
    /// </summary>
    private static string SharedInterface(ComponentInfo c)
    {
        var w = new CodeWriter(BaseUsings.Concat(c.Usings));
        w.Line($"/// <summary>The {c.Name} accessors of every entity class whose context has {c.ClassName}.</summary>");
        w.Open($"public interface I{c.Name}Entity");
        if (c.IsFlag)
        {
            w.Line($"bool is{c.Name} {{ get; set; }}");
        }
        else
        {
            var parameters = string.Join(", ", c.Fields.Select(f => $"{f.Type} {Naming.Param(f)}"));
            w.Line($"{c.ClassName} {Naming.LowerFirst(c.Name)} {{ get; }}");
            w.Line($"bool has{c.Name} {{ get; }}");
            w.Line($"void Add{c.Name}({parameters});");
            w.Line($"void Replace{c.Name}({parameters});");
            w.Line($"void Remove{c.Name}();");
        }
        w.Close();
        return w.ToString();
    }

    // ---- events ---------------------------------------------------------------------------

    private static string ListenerComponent(ContextModel ctx, ComponentInfo listener)
    {
        // The listener's file depends on its trigger: the usings, interface name and callback
        // parameters come from the component whose change is announced, not from the listener.
        var trigger = listener.ListenerOf!;
        var w = new CodeWriter(BaseUsings.Concat(trigger.Usings));
        var iface = trigger.ListenerInterface;
        w.Open($"public interface {iface}");
        w.Line($"void On{trigger.EventName}({EventParameters(ctx, trigger)});");
        w.Close();
        w.Line();
        w.Open($"public sealed class {listener.ClassName} : IComponent");
        w.Line($"public List<{iface}> value = null!;");
        w.Close();
        w.Line();
        // This gives the accessors that take the whole list. The two methods written next are
        // overloads that take a single listener and end in those accessors.
        EntityFamily(w, ctx, listener);
        w.Line();
        var n = Naming.LowerFirst(listener.Name);
        w.Open($"public partial class {ctx.Entity}");
        w.Open($"public void Add{listener.Name}({iface} value)");
        // The existing list is extended in place and then passed to Replace, so the first listener
        // creates the component and later ones go through the same replace path.
        w.Line($"var listeners = has{listener.Name} ? {n}.value : new List<{iface}>();");
        w.Line("listeners.Add(value);");
        w.Line($"Replace{listener.Name}(listeners);");
        w.Close();
        w.Line();
        w.Open($"public void Remove{listener.Name}({iface} value, bool removeComponentWhenEmpty = true)");
        // The list is read without a has-test, so the entity must carry the listener component
        // when this is called. Once the last listener is gone, the component goes too, unless the
        // caller passes false; then it stays with an empty list.
        w.Line($"var listeners = {n}.value;");
        w.Line("listeners.Remove(value);");
        w.Line($"if (removeComponentWhenEmpty && listeners.Count == 0) Remove{listener.Name}();");
        w.Line($"else Replace{listener.Name}(listeners);");
        w.Close();
        w.Close();
        w.Line();
        MatcherProperty(w, ctx, listener);
        return w.ToString();
    }

    /// <summary>
    /// The entity always comes first, followed by the trigger's fields in model order. EventSystem
    /// builds its call arguments in that same order, so the two must be changed together.
    /// </summary>
    private static string EventParameters(ContextModel ctx, ComponentInfo trigger)
    {
        var parameters = new List<string> { $"{ctx.Entity} entity" };
        parameters.AddRange(trigger.Fields.Select(f => $"{f.Type} {f.Name}"));
        return string.Join(", ", parameters);
    }

    /// <summary>
    /// Writes a reactive system that runs when the trigger component is added. With target Any,
    /// each changed entity is announced to all listener entities of the context; otherwise just to
    /// the listeners on the changed entity itself, which is why the filter then also asks for the
    /// listener component.
    /// </summary>
    private static string EventSystem(ContextModel ctx, ComponentInfo trigger)
    {
        var w = new CodeWriter(BaseUsings.Concat(trigger.Usings));
        var name = trigger.EventName + "EventSystem";
        var iface = trigger.ListenerInterface;
        // Must equal the Name of the listener component in the same context, because the generated
        // code uses it for the matcher, the has-test and the accessor.
        var listener = trigger.EventName + "Listener";
        var n = Naming.LowerFirst(trigger.Name);
        var ln = Naming.LowerFirst(listener);
        var any = trigger.Event!.Target == EventTarget.Any;
        // Each argument brings its own leading comma, since it follows "e" in the call. Fields x
        // and y give "(e, component.x, component.y)", while a flag gives plain "(e)".
        var args = string.Concat(trigger.Fields.Select(f => ", component." + f.Name));
        var has = trigger.IsFlag ? $"is{trigger.Name}" : $"has{trigger.Name}";

        w.Open($"public sealed class {name} : ReactiveSystem<{ctx.Entity}>");
        if (any)
        {
            w.Line($"private readonly IGroup<{ctx.Entity}> _listeners;");
            w.Line($"private readonly List<{ctx.Entity}> _entityBuffer = new();");
        }
        w.Line($"private readonly List<{iface}> _listenerBuffer = new();");
        w.Line();
        w.Open($"public {name}(Contexts contexts) : base(contexts.{ctx.Lower})");
        if (any) w.Line($"_listeners = contexts.{ctx.Lower}.GetGroup({ctx.Matcher}.{listener});");
        w.Close();
        w.Line();
        w.Line($"protected override ICollector<{ctx.Entity}> GetTrigger(IContext<{ctx.Entity}> context) =>");
        w.Line($"    context.CreateCollector({ctx.Matcher}.{trigger.Name}.Added());");
        w.Line();
        w.Line(any
            ? $"protected override bool Filter({ctx.Entity} entity) => entity.{has};"
            : $"protected override bool Filter({ctx.Entity} entity) => entity.{has} && entity.has{listener};");
        w.Line();
        w.Open($"protected override void Execute(List<{ctx.Entity}> entities)");
        w.Open("for (var i = 0; i < entities.Count; i++)");
        w.Line("var e = entities[i];");
        if (any)
        {
            // The component is read for its values alone, so the recheck and the local are written
            // just for triggers that have some.
            if (!trigger.IsFlag)
            {
                w.Line($"// An earlier listener of this pass may have taken the component off.");
                w.Line($"if (!e.{has}) continue;");
                w.Line($"var component = e.{n};");
            }
            w.Line("_listeners.GetEntities(_entityBuffer);");
            w.Open("for (var j = 0; j < _entityBuffer.Count; j++)");
            w.Line("var listenerEntity = _entityBuffer[j];");
            // The entity buffer is a copy of the group, so an earlier callback may already have
            // taken the listener component off an entity that is still in it.
            w.Line($"if (!listenerEntity.has{listener}) continue;");
            w.Line("_listenerBuffer.Clear();");
            // Listeners are copied because Add and Remove change the component's list in place. If
            // the first of three removed itself during a loop over the live list, the second would
            // move to index 0 and the loop would go on at 1, skipping it.
            w.Line($"_listenerBuffer.AddRange(listenerEntity.{ln}.value);");
            w.Line($"for (var k = 0; k < _listenerBuffer.Count; k++) _listenerBuffer[k].On{trigger.EventName}(e{args});");
            w.Close();
        }
        else
        {
            w.Line("// An earlier listener of this pass may have taken the component or the listeners off.");
            w.Line($"if (!e.{has} || !e.has{listener}) continue;");
            if (!trigger.IsFlag) w.Line($"var component = e.{n};");
            w.Line("_listenerBuffer.Clear();");
            w.Line($"_listenerBuffer.AddRange(e.{ln}.value);");
            w.Line($"for (var k = 0; k < _listenerBuffer.Count; k++) _listenerBuffer[k].On{trigger.EventName}(e{args});");
        }
        w.Close();
        // The buffers live as long as the system, so clearing them keeps it from holding on to
        // listeners and entities between runs.
        w.Line("_listenerBuffer.Clear();");
        if (any) w.Line("_entityBuffer.Clear();");
        w.Close();
        w.Close();
        return w.ToString();
    }

    private static string EventSystems(ContextModel ctx, List<ComponentInfo> events)
    {
        var w = new CodeWriter(BaseUsings);
        w.Open($"public sealed class {ctx.Name}EventSystems : Feature");
        w.Open($"public {ctx.Name}EventSystems(Contexts contexts)");
        foreach (var e in events) w.Line($"Add(new {e.EventName}EventSystem(contexts));");
        w.Close();
        w.Close();
        return w.ToString();
    }

    // ---- cleanup --------------------------------------------------------------------------

    private static string CleanupSystemName(ContextModel ctx, ComponentInfo c) =>
        (c.Cleanup!.Mode == CleanupMode.DestroyEntity ? "Destroy" : "Remove") + c.Name + ctx.Name + "System";

    private static string CleanupSystem(ContextModel ctx, ComponentInfo c)
    {
        var w = new CodeWriter(BaseUsings);
        // The same helper names the file, the class and the Add call in CleanupSystems, which
        // keeps the three in step. The context name is part of it, so a component shared by two
        // contexts gets two distinct classes.
        var name = CleanupSystemName(ctx, c);
        w.Open($"public sealed class {name} : ICleanupSystem");
        w.Line($"private readonly IGroup<{ctx.Entity}> _group;");
        w.Line($"private readonly List<{ctx.Entity}> _buffer = new();");
        w.Line();
        w.Open($"public {name}(Contexts contexts)");
        w.Line($"_group = contexts.{ctx.Lower}.GetGroup({ctx.Matcher}.{c.Name});");
        w.Close();
        w.Line();
        w.Open("public void Cleanup()");
        // The loop runs over a copy because destroying entities or removing the component changes
        // the group's membership.
        w.Line("_group.GetEntities(_buffer);");
        w.Open("for (var i = 0; i < _buffer.Count; i++)");
        w.Line("var e = _buffer[i];");
        if (c.Cleanup!.Mode == CleanupMode.DestroyEntity)
        {
            w.Line("// A handler of an earlier destruction may have destroyed this one already.");
            w.Line("if (e.isEnabled) e.Destroy();");
        }
        else if (c.IsFlag)
        {
            // No test is needed here: the generated setter returns at once when the flag is
            // already off.
            w.Line($"e.is{c.Name} = false;");
        }
        else
        {
            // An earlier removal in this loop may have set off code that took the component away
            // already, hence the has-test.
            w.Line($"if (e.has{c.Name}) e.Remove{c.Name}();");
        }
        w.Close();
        w.Line("_buffer.Clear();");
        w.Close();
        w.Close();
        return w.ToString();
    }

    private static string CleanupSystems(ContextModel ctx, List<ComponentInfo> cleanups)
    {
        var w = new CodeWriter(BaseUsings);
        w.Open($"public sealed class {ctx.Name}CleanupSystems : Feature");
        w.Open($"public {ctx.Name}CleanupSystems(Contexts contexts)");
        foreach (var c in cleanups) w.Line($"Add(new {CleanupSystemName(ctx, c)}(contexts));");
        w.Close();
        w.Close();
        return w.ToString();
    }

    // ---- the holder -----------------------------------------------------------------------

    private static string ContextsFile(IReadOnlyList<ContextModel> contexts)
    {
        // Each indexed component stays paired with its context, because the registration and the
        // extension method need the entity, context and matcher names of that context.
        var indexed = contexts.SelectMany(ctx => Indexed(ctx).Select(c => (ctx, c))).ToList();
        var usings = BaseUsings.Concat(indexed.SelectMany(t => t.c.Usings));
        var w = new CodeWriter(usings);
        w.Open("public partial class Contexts : IContexts");
        foreach (var (_, c) in indexed) w.Line($"public const string {c.Name} = \"{c.Name}\";");
        w.Line();
        w.Line("private static Contexts? _sharedInstance;");
        w.Line();
        w.Open("public static Contexts sharedInstance");
        // Created on first read. Assigning null drops the instance, and the next read makes a new
        // one.
        w.Line("get => _sharedInstance ??= new Contexts();");
        w.Line("set => _sharedInstance = value;");
        w.Close();
        w.Line();
        foreach (var ctx in contexts) w.Line($"public {ctx.Context} {ctx.Lower} {{ get; set; }}");
        w.Line();
        w.Line($"public IContext[] allContexts => new IContext[] {{ {string.Join(", ", contexts.Select(x => x.Lower))} }};");
        w.Line();
        w.Open("public Contexts()");
        foreach (var ctx in contexts) w.Line($"{ctx.Lower} = new {ctx.Context}();");
        // Must follow the creation of the contexts, as it asks them for groups and registers the
        // indices on them.
        w.Line("InitializeEntityIndices();");
        w.Close();
        w.Line();
        w.Open("public void Reset()");
        // allContexts builds a new array on each read, so the loop keeps one in a local.
        w.Line("var contexts = allContexts;");
        w.Line("for (var i = 0; i < contexts.Length; i++) contexts[i].Reset();");
        w.Close();
        w.Line();
        w.Open("public void InitializeEntityIndices()");
        var first = true;
        foreach (var (ctx, c) in indexed)
        {
            if (!first) w.Line();
            first = false;
            var f = c.IndexField!;
            // Many yields a set of entities per key, and any other kind yields a single entity or
            // null. The extension methods below choose by the same test and cast to the same type
            // with the same key type; if the two disagreed, the cast would fail at run time.
            var kind = f.Index == IndexKind.Many ? "EntityIndex" : "PrimaryEntityIndex";
            w.Line($"{ctx.Lower}.AddEntityIndex(new {kind}<{ctx.Entity}, {f.Type}>(");
            w.Line($"    {c.Name},");
            w.Line($"    {ctx.Lower}.GetGroup({ctx.Matcher}.{c.Name}),");
            // The key is taken from the component passed in when it has the expected type;
            // otherwise, null included, it is read from the entity.
            w.Line($"    (e, c) => (c as {c.ClassName} ?? e.{Naming.LowerFirst(c.Name)}).{f.Name}));");
        }
        w.Close();
        w.Close();
        w.Line();
        w.Open("public static class ContextsExtensions");
        first = true;
        foreach (var (ctx, c) in indexed)
        {
            if (!first) w.Line();
            first = false;
            var f = c.IndexField!;
            if (f.Index == IndexKind.Many)
            {
                w.Line($"public static HashSet<{ctx.Entity}> GetEntitiesWith{c.Name}(this {ctx.Context} context, {f.Type} {f.Name}) =>");
                w.Line($"    ((EntityIndex<{ctx.Entity}, {f.Type}>)context.GetEntityIndex(Contexts.{c.Name})).GetEntities({f.Name});");
            }
            else
            {
                w.Line($"public static {ctx.Entity}? GetEntityWith{c.Name}(this {ctx.Context} context, {f.Type} {f.Name}) =>");
                w.Line($"    ((PrimaryEntityIndex<{ctx.Entity}, {f.Type}>)context.GetEntityIndex(Contexts.{c.Name})).GetEntity({f.Name});");
            }
        }
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Entity declares the static field under this name and the setter from EntityFamily reads it,
    /// so both must get the name from here.
    /// </summary>
    private static string FlagField(ComponentInfo c) => Naming.LowerFirst(c.Name) + "Component";
}
