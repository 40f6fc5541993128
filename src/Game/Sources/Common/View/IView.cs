/// <summary>An engine-side view that shows one entity. Its link operations come with the view layer.</summary>
public interface IView
{
}
