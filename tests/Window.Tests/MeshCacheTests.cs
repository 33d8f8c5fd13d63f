/*
 * Checks that MeshCache draws and frees meshes without allocating managed memory on the calling
 * thread. DrawTwice gets meshes, moves the frame number past the keep limit, trims, and does it
 * again.
 */
using System.Numerics;
using Engine.RaylibHost;
using EngineMesh = Engine.Rendering.Mesh;

namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class MeshCacheTests
{
    [WindowFact]
    public void Meshes_first_drawn_or_drawn_again_after_they_were_freed_allocate_nothing()
    {
        using var host = Shots.OpenWindow();
        using var cache = new MeshCache();
        var meshes = new EngineMesh[41];
        for (int i = 0; i < meshes.Length; i++)
            meshes[i] = new EngineMesh { Name = $"triangle {i}", Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(1, 0, 1)], Indices = [0, 1, 2] };
        long frame = 1;
        int drawn = 0, keptAfterTrim = 0;
        // drawn, unused for longer than the cache keeps them (freed), drawn again
        void DrawTwice(int from)
        {
            for (int i = from; i < meshes.Length; i++) if (cache.Get(meshes[i], frame) is not null) drawn++;
            frame += MeshCache.UnloadAfterFrames + 1;
            cache.Trim(frame);
            keptAfterTrim += cache.Count;
            for (int i = from; i < meshes.Length; i++) if (cache.Get(meshes[i], frame) is not null) drawn++;
            frame += MeshCache.UnloadAfterFrames + 1;
            cache.Trim(frame);
        }
        // Runs once with the last mesh alone, so that one-time costs such as JIT compilation fall
        // outside the measurement.
        DrawTwice(40); // the code's first run

        // Assertions wait until after the second reading, keeping their own allocations out of the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawTwice(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One warm-up mesh drawn twice gives 2, and 41 measured meshes drawn twice give 82, so 84
        // in all.
        Assert.Equal(2 + 2 * 41, drawn);
        Assert.Equal(0, keptAfterTrim);
        Assert.Equal(0, allocated);
    }
}
