using System.Globalization;

namespace Utilities.GraphicsGroup;

/// <summary>
/// A named visual state of a view: the elements it applies, in list order, when switched on.
/// A view keeps one group per state and switches only the one it shows.
/// </summary>
public sealed class GraphicsSwitchGroup : Behaviour
{
    public string _id = "";
    public List<GraphicsSwitchElement>? _elements = new();

    public string Id => _id;

    public void Switch()
    {
        var elements = Prepare();
        foreach (var element in elements) element.Execute();
    }

    public void Add(GraphicsSwitchElement element)
    {
        var elements = Prepare();
        if (!Contains(element)) elements.Add(element);
    }

    public void Remove(GraphicsSwitchElement element)
    {
        var id = GetId(element);
        Prepare().RemoveAll(e => GetId(e) == id);
    }

    public bool Contains(GraphicsSwitchElement element)
    {
        var id = GetId(element);
        return Prepare().Exists(e => GetId(e) == id);
    }

    public string GetId(GraphicsSwitchElement element) => element.InstanceId.ToString(CultureInfo.InvariantCulture);

    public void MakeDirty()
    {
    }

    // Destroyed elements drop out silently.
    private List<GraphicsSwitchElement> Prepare()
    {
        _elements ??= new List<GraphicsSwitchElement>();
        _elements.RemoveAll(e => e == null || e.IsDestroyed);
        return _elements;
    }
}
