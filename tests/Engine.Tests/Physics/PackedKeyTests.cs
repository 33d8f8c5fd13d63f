using Engine.Physics;

namespace Engine.Tests.Physics;

public class PackedKeyTests
{
    /// <summary>Pairs of ids made close together and the cells of a grid: their keys must spread over the hashes,
    /// or the trigger pairs and cells of a level with many props all land in a few buckets.</summary>
    [Fact]
    public void Keys_of_close_ids_and_neighbouring_cells_get_distinct_hashes()
    {
        var keys = new List<long>();
        for (int id = 1; id <= 2000; id++)
            for (int d = 1; d <= 3; d++) keys.Add(((long)id << 32) | (uint)(id + d));
        for (int x = -32; x < 32; x++)
            for (int z = -32; z < 32; z++) keys.Add(((long)x << 32) | (uint)z);
        int distinct = keys.Select(PackedKeys.Instance.GetHashCode).Distinct().Count();
        Assert.True(distinct > keys.Count * 0.99, $"{distinct} hashes for {keys.Count} keys");
        Assert.True(PackedKeys.Instance.Equals(keys[5], keys[5]) && !PackedKeys.Instance.Equals(keys[5], keys[6]));
    }
}
