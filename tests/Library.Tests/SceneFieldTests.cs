/*
 * Checks that SceneField compares by exact name and exact type and converts to text without ever
 * giving null.
 */
namespace QuarnLibrary.Tests;

public class SceneFieldTests
{
    /// <summary>
    /// Adds nothing to its base, so an inequality with the same name can come only from the type.
    /// </summary>
    private sealed class DerivedField(string name) : SceneField(name);

    [Fact]
    public void Equality_is_ordinal_on_the_name_and_exact_on_the_type()
    {
        var a = new SceneField("Game");
        var b = new SceneField("Game");

        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        Assert.False(a.Equals(new SceneField("game")));
        Assert.False(a.Equals((object)"Game"));
        Assert.False(a.Equals((object)new DerivedField("Game")));
        Assert.False(a.Equals((object?)null));
        // The cast selects the typed overload; the line above covers the one that takes an object.
        Assert.False(a.Equals((SceneField?)null));
    }

    [Fact]
    public void Converts_to_its_name_and_an_absent_field_to_empty_text()
    {
        string name = new SceneField("Game");
        string none = (SceneField?)null;
        string unset = new SceneField();

        Assert.Equal("Game", name);
        Assert.Equal("", none);
        Assert.Equal("", unset);
    }
}
