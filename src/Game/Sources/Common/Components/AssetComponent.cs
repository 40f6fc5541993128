/// <summary>Resource name of the template to load for the entity.</summary>
[Game]
public sealed class AssetComponent : IComponent
{
    public string assetName = null!;
}
