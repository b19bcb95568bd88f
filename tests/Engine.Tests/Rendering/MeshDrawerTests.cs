/*
 * Checks, for each shadow setting, whether a mesh lands in the camera's draw list, the casters'
 * list or both, by collecting the same scene of one crate twice.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Rendering;

public class MeshDrawerTests
{
    [Theory]
    [InlineData(ShadowCasting.On, true, true)]
    [InlineData(ShadowCasting.Off, true, false)]
    [InlineData(ShadowCasting.OnlyShadow, false, true)]
    public void A_mesh_goes_to_the_camera_and_the_casters_as_its_shadow_setting_says(ShadowCasting shadows, bool seen, bool casts)
    {
        using var game = new HeadlessGame();
        var drawer = new Node("Crate") { Position = new Vector3(0, 0, 10) }.Add<MeshDrawer>();
        drawer.Mesh = Primitives.Box(Vector3.One);
        drawer.Material = new Material("crate", Color.Red);
        drawer.Shadows = shadows;
        var cam = new Node("Camera").Add<SceneCamera>();

        var casters = new DrawList3D { Casters = true };
        // Both collections look through the same camera, so the shadow setting alone can make
        // their counts differ.
        GameEngine.Current.Rendering.Collect(cam, cam.Frustum, casters);
        Assert.Equal(casts, casters.MeshCount == 1);
        Assert.Equal(seen, GameEngine.Current.Rendering.Collect(cam).MeshCount == 1);
    }
}
