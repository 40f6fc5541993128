/// <summary>Name of a content bundle; unused.</summary>
[Game]
public sealed class BundleComponent : IComponent
{
    public string bundleName = null!;
}
