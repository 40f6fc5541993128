namespace PicturePuzzle.Ecs;

/// <summary>A named, ordered group of systems that runs as one system. The name is for readers only.</summary>
public class Feature : SystemList
{
    public Feature()
    {
    }

    public Feature(string name)
    {
    }
}
