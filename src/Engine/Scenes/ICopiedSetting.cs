namespace Mudlark.Engine.Scenes;

/// <summary>A value that makes its own copy when a template is copied.</summary>
public interface ICopiedSetting
{
    object CopyForClone();
}
