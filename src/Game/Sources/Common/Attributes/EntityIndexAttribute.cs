/// <summary>Indexes the entities by this field: a key finds the set of entities that carry it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class EntityIndexAttribute : Attribute
{
}

/// <summary>Indexes the entities by this field: a key finds at most one entity, and a second one is refused.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class PrimaryEntityIndexAttribute : Attribute
{
}
