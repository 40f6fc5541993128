/// <summary>A behaviour that holds a model handed to it after it was made.</summary>
public class GenericBehaviour<T> : Behaviour
{
    public T? ActiveModel { get; private set; }

    public void Init(T model)
    {
        ActiveModel = model;
        OnModelInitialized();
    }

    protected virtual void OnModelInitialized()
    {
    }
}
