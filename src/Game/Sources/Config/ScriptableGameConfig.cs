/// <summary>The configuration asset of the scene with its settings records.</summary>
public class ScriptableGameConfig
{
    /// <summary>Layout of one scroll list; held by reference by the list's scroll entity.</summary>
    public class ScrollConfig
    {
    }
}
