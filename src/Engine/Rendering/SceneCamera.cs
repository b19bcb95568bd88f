using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Rendering;

/// <summary>
/// A camera looking along its node's +z. Screen positions are in pixels with the origin at the bottom-left.
/// </summary>
public sealed class SceneCamera : Component
{
    /// <summary>The tag that makes a camera the one the game's main view comes from.</summary>
    public const string PrimaryTag = "PrimaryCamera";

    public float FieldOfView = 60f;
    public float NearPlane = 0.3f;
    public float FarPlane = 1000f;
    public CameraBackground Background = CameraBackground.Sky;
    public Color BackdropColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras draw in increasing depth.</summary>
    public float DrawOrder;
    /// <summary>Bit i set: nodes on layer i are drawn.</summary>
    public int VisibleLayers = -1;

    public static SceneCamera? Primary => GameEngine.Current.Rendering.PrimaryCamera;

    public int PixelWidth => GameEngine.Current.Device.ScreenWidth;
    public int PixelHeight => GameEngine.Current.Device.ScreenHeight;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to view: +z into the screen, +x right, +y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Left-handed perspective with depth in [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathExtF.RadiansPerDegree, Aspect, NearPlane, FarPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>Screen pixels (x, y) and the distance in front of the camera (z).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = clip.W == 0 ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X * 0.5f + 0.5f) * PixelWidth, (ndc.Y * 0.5f + 0.5f) * PixelHeight, clip.W);
    }

    /// <summary>The world point at screen pixel (x, y), z metres in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathExtF.RadiansPerDegree);
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(nx * tanHalf * Aspect * screen.Z, ny * tanHalf * screen.Z, screen.Z);
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    /// <summary>Ray from the camera through a screen pixel.</summary>
    public (Vector3 origin, Vector3 direction) RayThroughScreen(Vector2 screen)
    {
        var far = ScreenToWorld(new Vector3(screen, 1f));
        return (Node.Position, Vector3.Normalize(far - Node.Position));
    }

    protected internal override void OnEnabled() => GameEngine.Current.Rendering.Register(this);

    protected internal override void OnDisabled() => GameEngine.Current.Rendering.Unregister(this);
}
