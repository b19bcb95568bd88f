namespace QuarnLibrary;

/// <summary>
/// A reference to a scene by name, for settings records. Converts to the scene's name. Immutable, so
/// template copies may share one.
/// </summary>
public class SceneField : IEquatable<SceneField>
{
    private readonly string m_sceneName = "";

    public SceneField() { }

    public SceneField(string sceneName) => m_sceneName = sceneName;

    public static implicit operator string(SceneField? field) => field?.m_sceneName ?? "";

    public override bool Equals(object? obj)
    {
        if (obj is null) return false;
        if (ReferenceEquals(this, obj)) return true;
        // A derived field type is a different kind of reference, never equal to a plain one.
        if (obj.GetType() != typeof(SceneField)) return false;
        return string.Equals(m_sceneName, ((SceneField)obj).m_sceneName, StringComparison.Ordinal);
    }

    public bool Equals(SceneField? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return string.Equals(m_sceneName, other.m_sceneName, StringComparison.Ordinal);
    }

    public override int GetHashCode() => m_sceneName.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => m_sceneName;
}
