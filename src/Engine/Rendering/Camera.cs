using System.Numerics;

namespace Mudlark.Engine;

public enum CameraClearFlags { Sky, SolidColor, Depth, Nothing }

/// <summary>
/// A camera looking along its node's +z. Screen positions are in pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Sky;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;
    /// <summary>Bit i set: nodes on layer i are drawn.</summary>
    public int cullingMask = -1;

    public static Camera? main => Engine.Current.Rendering.MainCamera;

    public int pixelWidth => Engine.Current.Device.screenWidth;
    public int pixelHeight => Engine.Current.Device.screenHeight;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World to view: +z into the screen, +x right, +y up.</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(node.rotation) * Matrix4x4.CreateTranslation(node.position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Left-handed perspective with depth in [0, 1].</summary>
    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathExtF.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    public Matrix4x4 viewProjectionMatrix => viewMatrix * projectionMatrix;

    public Frustum frustum => Frustum.FromViewProjection(viewProjectionMatrix);

    /// <summary>Screen pixels (x, y) and the distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        float w = clip.W == 0 ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X * 0.5f + 0.5f) * pixelWidth, (ndc.Y * 0.5f + 0.5f) * pixelHeight, clip.W);
    }

    /// <summary>The world point at screen pixel (x, y), z metres in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathExtF.Deg2Rad);
        float nx = screen.X / pixelWidth * 2f - 1f;
        float ny = screen.Y / pixelHeight * 2f - 1f;
        var local = new Vector3(nx * tanHalf * aspect * screen.Z, ny * tanHalf * screen.Z, screen.Z);
        return node.position + Vector3.Transform(local, node.rotation);
    }

    /// <summary>Ray from the camera through a screen pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return (node.position, Vector3.Normalize(far - node.position));
    }

    protected internal override void OnEnabled() => Engine.Current.Rendering.Register(this);

    protected internal override void OnDisabled() => Engine.Current.Rendering.Unregister(this);
}
