// Stand-in until the shared list helpers land; delete this file then.
public static class LevelLogicStandIns
{
    public static List<T> Shuffle<T>(this List<T> arr)
    {
        for (var i = arr.Count - 1; i >= 1; i--)
        {
            var j = Random.Shared.Next(0, i);
            (arr[i], arr[j]) = (arr[j], arr[i]);
        }
        return arr;
    }
}
