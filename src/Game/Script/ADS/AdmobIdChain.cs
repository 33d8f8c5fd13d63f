namespace Game;

/// <summary>
/// An ordered list of ad-unit ids that a failed banner load walks down (the last entry first, the default
/// id at index 0 last).
/// </summary>
public sealed class AdmobIdChain
{
    public int currentIndex;
    public List<string> ids;

    public AdmobIdChain(string[] ids_array)
    {
        ids = new List<string>();
        ids.AddRange(ids_array);
        currentIndex = ids.Count - 1;
    }

    public string GetId() => ids[currentIndex];

    public void Reset() => currentIndex = ids.Count - 1;

    public bool IsDefault() => currentIndex == 0;

    public void Next() => currentIndex = Math.Max(currentIndex - 1, 0);
}
