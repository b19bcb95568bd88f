namespace Mudlark.Game.Camera;

/// <summary>Strengths of a camera shake, lightest first.</summary>
public enum CameraShakeType
{
    ExtraLight = 0,
    Light = 1,
    Medium = 2,
    Heavy = 3,
}
