/// <summary>A section completed; cleared and set again for each one.</summary>
[Game]
[Event(EventTarget.Any)]
public sealed class SectionCompletedComponent : IComponent
{
}
