/*
 * Checks how the `GameFont` component turns the path in its font handle into the engine's UI font.
 * One test points the named resources at the assets beside the test program and expects a real
 * font without warnings. The other uses a temporary folder and paths that fail in different ways,
 * and expects no UI font and a single warning that gives the reason.
 */
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

public sealed class GameFontTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and `Dispose`
    /// removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("mudlark-font").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_font_is_found_by_name_in_the_assets_and_drawn_with()
    {
        using var game = new HeadlessGame();
        game.Engine.NamedResources.Folder = Path.Join(AppContext.BaseDirectory, "assets");
        game.WithScene("Boot", _ => new Node("Font").Add<GameFont>()).Load("Boot");

        var face = game.Engine.UiFont;
        Assert.NotNull(face);
        Assert.Equal("fonts/DejaVuSans-Bold", face.Name);
        Assert.True(FontFace.LooksLikeFont(face.Data));
        Assert.DoesNotContain(game.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <param name="path">What the handle names.</param>
    /// <param name="said">What the one log line says of it.</param>
    [Theory]
    [InlineData("Assets/Resources/fonts/Missing.ttf", "is missing or is not a font")]
    [InlineData("Assets/Resources/fonts/Scribble.ttf", "is missing or is not a font")]   // a file that is no font
    [InlineData("Assets/Resources/Ground/Grass.png", "is a Texture, not a FontFace")]    // another kind of resource
    [InlineData("Assets/Resources/fonts/NoExtension", "has no extension")]
    [InlineData("Assets/fonts/NoResourceFolder.ttf", "is missing or is not a font")]
    public void A_name_that_finds_no_font_is_said_once_and_the_backends_own_font_stands_in(string path, string said)
    {
        Directory.CreateDirectory(Path.Join(_folder, "fonts"));
        // The name has a font's extension, so only a look at the content can turn this file down.
        File.WriteAllText(Path.Join(_folder, "fonts", "Scribble.ttf"), "not a font at all, only words");
        using var game = new HeadlessGame();
        game.Engine.NamedResources.Folder = _folder;
        // Registered under the name that `Assets/Resources/Ground/Grass.png` comes down to once
        // the folder prefix and the extension are off, so that case finds a resource of the wrong
        // type.
        game.Engine.NamedResources.Add("Ground/Grass", new Texture(2, 2));
        // A font set beforehand shows that a failed lookup clears the UI font and does not just
        // leave it as it was.
        game.Engine.UiFont = new FontFace("earlier", [0, 1, 0, 0]);
        game.WithScene("Boot", _ => new Node("Font").Add<GameFont>().font.path = path).Load("Boot");
        // Further frames give a warning repeated each frame the chance to show up and break the
        // `Single` below.
        game.Frames(3);

        Assert.Null(game.Engine.UiFont);
        var warning = Assert.Single(game.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(path, warning.Message);
        Assert.Contains(said, warning.Message);
        Assert.Contains("stands in", warning.Message);
    }
}
