/*
 * Checks how the mesh cache gives up copies that are no longer asked for. The test fills it with
 * boxes used once, then asks for one box every frame and records how many copies each EndFrame
 * drops.
 */
using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.TestSupport;
using Raylib_cs;

namespace Mudlark.Engine.Raylib.Tests;

[Collection(WindowTests.Name)]
public sealed class GpuCacheTests
{
    [WindowFact]
    public void Idle_copies_are_released_a_share_a_frame_and_drawn_ones_are_kept()
    {
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, "GPU cache");
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window and its graphics context.
            using var cache = new GpuCache(new Log { WriteToConsole = false });
            var drawn = Primitives.Box(Vector3.One);
            const int idle = GpuCache.ReleasesPerFrame * 3 + 10;
            for (int i = 0; i < idle; i++) Assert.True(cache.TryGetMesh(Primitives.Box(Vector3.One), out _));

            var releasedPerFrame = new List<int>();
            // The cap on frames makes a cache that keeps its idle copies fail the count below
            // instead of looping forever.
            for (int frame = 0; frame < 3000 && cache.MeshCount > 1; frame++)
            {
                Assert.True(cache.TryGetMesh(drawn, out _));
                int before = cache.MeshCount;
                cache.EndFrame();
                if (cache.MeshCount < before) releasedPerFrame.Add(before - cache.MeshCount);
            }

            Assert.Equal(1, cache.MeshCount);
            Assert.Equal([GpuCache.ReleasesPerFrame, GpuCache.ReleasesPerFrame, GpuCache.ReleasesPerFrame, 10], releasedPerFrame);
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
