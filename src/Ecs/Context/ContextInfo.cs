namespace PicturePuzzle.Ecs;

/// <summary>What a context is: its name and the names and types of its components, by index.</summary>
public sealed class ContextInfo
{
    public ContextInfo(string name, string[] componentNames, Type[] componentTypes)
    {
        if (componentNames.Length != componentTypes.Length)
            throw new ArgumentException("componentNames and componentTypes must have the same length.");
        this.name = name;
        this.componentNames = componentNames;
        this.componentTypes = componentTypes;
    }

    public readonly string name;
    public readonly string[] componentNames;
    public readonly Type[] componentTypes;

    public string ComponentName(int index) =>
        (uint)index < (uint)componentNames.Length ? componentNames[index] : "#" + index;
}
