using System.Text.Json.Nodes;

/// <summary>Seeded damage to JSON trees for the mutation tests: picking values and members, swapping kinds.</summary>
internal static class JsonMutator
{
    public readonly record struct Slot(JsonNode? parent, object key, JsonNode? value)
    {
        public void Set(JsonNode? replacement)
        {
            if (parent is JsonObject o) o[(string)key] = replacement;
            else if (parent is JsonArray a) a[(int)key] = replacement;
        }

        public override string ToString() => key is int i ? $"[{i}]" : (string)key;
    }

    /// <summary>Every value of the tree with the object member or array index that holds it, depth first.</summary>
    public static List<Slot> Slots(JsonNode root)
    {
        var all = new List<Slot>();
        void Walk(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (name, value) in o.ToList())
                    {
                        all.Add(new Slot(o, name, value));
                        Walk(value);
                    }
                    break;
                case JsonArray a:
                    for (var i = 0; i < a.Count; i++)
                    {
                        all.Add(new Slot(a, i, a[i]));
                        Walk(a[i]);
                    }
                    break;
            }
        }
        Walk(root);
        return all;
    }

    public static T Pick<T>(IReadOnlyList<T> items, Random random) => items[random.Next(items.Count)];

    public static Slot PickMember(JsonNode root, Random random) => Pick(Slots(root).Where(s => s.parent is JsonObject).ToList(), random);

    /// <summary>A value of another JSON kind than the given one.</summary>
    public static JsonNode? OtherKind(JsonNode? value, Random random)
    {
        var kind = value?.GetValueKind();
        while (true)
        {
            JsonNode? candidate = random.Next(7) switch
            {
                0 => JsonValue.Create("1"),
                1 => JsonValue.Create(1),
                2 => JsonValue.Create(2.5),
                3 => JsonValue.Create(true),
                4 => null,
                5 => new JsonArray(1),
                _ => new JsonObject { ["id"] = 1 },
            };
            if (candidate?.GetValueKind() != kind) return candidate;
        }
    }

    /// <summary>The JSON text with one member of some object given a second time, first, with another value.</summary>
    public static string WithMemberTwice(JsonNode root, Random random, out string name)
    {
        name = (string)PickMember(root, random).key;
        var text = root.ToJsonString();
        var member = System.Text.Json.JsonSerializer.Serialize(name) + ":";
        var at = text.IndexOf(member, StringComparison.Ordinal);
        return text.Insert(at, member + "0,");
    }
}
