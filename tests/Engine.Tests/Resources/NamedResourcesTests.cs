/*
 * Checks how NamedResources turns names into resources read from a folder. The constructor writes
 * a small image inside the folder and another just outside it, then points a headless engine's
 * resources at the folder; tests look names up through the Resources property and Dispose removes
 * it all. Between them they cover caching, refused names, wrong kinds, damaged files, unloading
 * and background finds, whose callbacks wait for a frame to run.
 */
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Resources;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Harness;
using StbImageWriteSharp;

namespace Mudlark.Engine.Tests.Resources;

public sealed class NamedResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("mudlark-resources").FullName;
    private readonly string _folder;
    private readonly HeadlessGame _game;

    public NamedResourcesTests()
    {
        // The folder lies one level below the temporary root, so that Outside.png can be a real
        // file beside it. A lookup that followed ".." would find that file and fail the test.
        _folder = Path.Join(_root, "resources");
        // Top row red, bottom row blue: the texture's first row is the image's last.
        WritePng(Path.Join(_folder, "Ground", "Stripe.png"), [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255]);
        WritePng(Path.Join(_root, "Outside.png"), [1, 2, 3, 255]);
        _game = new HeadlessGame();
        _game.Engine.NamedResources.Folder = _folder;
    }

    private NamedResources Resources => _game.Engine.NamedResources;

    private static void WritePng(string path, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Only square images work here: 16 bytes are 4 pixels of 4 bytes each, so the side is 2.
        int side = (int)Math.Sqrt(rgba.Length / 4);
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, side, side, ColorComponents.RedGreenBlueAlpha, file);
    }

    [Fact]
    public void A_texture_is_read_from_the_folder_once_with_rows_bottom_to_top()
    {
        var texture = Resources.Find<Texture>("Ground/Stripe")!;
        Assert.Equal(("Ground/Stripe", 2, 2), (texture.Name, texture.Width, texture.Height));
        // Row 0 is the bottom of the picture, hence blue, though the file stores the red row
        // first.
        Assert.Equal(new ByteColor(0, 0, 255), texture.GetPixel(0, 0));
        Assert.Equal(new ByteColor(255, 0, 0), texture.GetPixel(1, 1));
        // The lookup without a type must return the instance the typed one loaded, so both share
        // one cache.
        Assert.Same(texture, Resources.Find("Ground/Stripe"));
        Assert.True(Resources.IsLoaded(texture));
    }

    [Theory]
    [InlineData("../Outside")]
    [InlineData("Ground/../../Outside")]
    [InlineData("/tmp/Outside")]
    [InlineData("\\Outside")]
    [InlineData("C:Outside")]
    [InlineData("Ground/Stripe\0")]
    [InlineData("Ground//Stripe")]
    [InlineData("./Ground/Stripe")]
    [InlineData("")]
    public void A_name_that_would_leave_the_folder_finds_nothing(string name)
    {
        Assert.False(NamedResources.IsResourceName(name));
        // Some of these names, such as "./Ground/Stripe", would lead a file system to an image
        // that exists. Null therefore shows that the form of the name is refused, not that a file
        // is missing.
        Assert.Null(Resources.Find(name));
    }

    [Fact]
    public void Names_with_no_resource_find_nothing_and_another_kind_is_a_cast_error()
    {
        var template = Template.Build("Pine", _ => { });
        // An added resource is found by name with no file behind it.
        Resources.Add("Pine", template);
        Assert.Same(template, Resources.Find<Template>("Pine"));
        Assert.Null(Resources.Find("Ground/Missing"));
        // The name is known but holds a Template. Throwing keeps a wrong kind distinct from a
        // missing resource, which gives null.
        Assert.Throws<InvalidCastException>(() => Resources.Find<Texture>("Pine"));
    }

    [Fact]
    public void A_damaged_image_finds_nothing_and_says_why()
    {
        // The file exists under a valid name but its seven bytes are no complete image, so the
        // failure arises in decoding and not in the lookup.
        File.WriteAllBytes(Path.Join(_folder, "Broken.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Assert.Null(Resources.Find("Broken"));
        Assert.Contains(_game.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unloaded_texture_counts_as_gone_and_is_read_anew()
    {
        var first = Resources.Find("Ground/Stripe")!;
        Assert.True(Resources.Unload(first));
        Assert.False(Resources.IsLoaded(first));
        // A second unload returns false because the texture is no longer loaded.
        Assert.False(Resources.Unload(first));
        var second = Resources.Find("Ground/Stripe");
        Assert.NotSame(first, second);
        Assert.True(Resources.IsLoaded(second));
    }

    [Fact]
    public void A_background_find_hands_its_result_back_at_the_end_of_a_frame()
    {
        var results = new List<object?>();
        Resources.FindInBackground("Ground/Stripe", results.Add);
        Resources.FindInBackground("Nothing", results.Add);
        // No callback runs inside FindInBackground itself, not even for a name that has no
        // resource.
        Assert.Empty(results);
        _game.Frame();   // a deterministic engine waits for them at the loading point
        Assert.Equal(2, results.Count);
        // Results arrive in the order of the requests, and a name not found still gets its
        // callback, with null.
        Assert.IsType<Texture>(results[0]);
        Assert.Null(results[1]);
        Assert.Equal(0, Resources.PendingCount);
    }

    public void Dispose()
    {
        // The game goes first, so that the engine is finished with the folder before it is
        // deleted.
        _game.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
