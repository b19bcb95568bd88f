/*
 * Covers ResourcesItem, a handle that turns a project path into a resource name and loads the
 * asset behind it, at once or in the background. The tests share one registered template,
 * "Items/Sword", and step the engine a single frame wherever a background find has to arrive. They
 * also fix when the loaded asset is cached, dropped or left out of a copy.
 */
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace QuarnLibrary.Tests;

public sealed class ResourcesItemTests : IDisposable
{
    // Deterministic: background finds are handed back at the end of the very next frame.
    private readonly GameEngine _engine = new(new EngineOptions { Deterministic = true, LogToConsole = false });
    private readonly Template _sword = Template.Build("Sword", _ => { });

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test may replace this
    /// registration without affecting the others.
    /// </summary>
    public ResourcesItemTests() => _engine.NamedResources.Add("Items/Sword", _sword);

    /// <summary>
    /// The resource path is what follows the last Resources folder, without the extension:
    /// "Resources/Old/Resources/Items/Sword.prefab" gives "Items/Sword". Without such a folder it
    /// is null, though the name can still be read.
    /// </summary>
    [Theory]
    [InlineData("Game/Resources/Sounds/Click.wav", "Click", "Sounds/Click")]
    [InlineData("Game/Art/Resources/Items/Sword.png", "Sword", "Items/Sword")]
    [InlineData("Resources/Old/Resources/Items/Sword.prefab", "Sword", "Items/Sword")]
    [InlineData("Game/Art/Items/Sword.png", "Sword", null)]
    public void Name_and_resource_path_cut_the_project_path(string path, string name, string? resourcePath)
    {
        var item = new ResourcesItem<Template> { path = path };
        Assert.Equal(name, item.Name);
        Assert.Equal(resourcePath, item.ResourcePath());
    }

    [Fact]
    public void Construction_names_the_asset_kind_with_its_module() =>
        Assert.Equal("Mudlark.Engine.Scenes.Template, Mudlark.Engine", new ResourcesItem<Template>().type);

    [Fact]
    public void A_path_without_an_extension_is_an_argument_error() =>
        Assert.Throws<ArgumentException>(() => new ResourcesItem<Template> { path = "Game/Resources/Items/Sword" }.Load());

    [Fact]
    public void Load_caches_and_loads_again_after_an_unload()
    {
        var item = new ResourcesItem<Template> { path = "Game/Resources/Items/Sword.prefab" };
        Assert.Null((Template?)item);                       // conversion never loads
        Assert.Same(_sword, item.Load());
        // Replacing the registration tells the cache from a fresh lookup: Load keeps returning the
        // old sword until Unload, and only then finds the new template.
        _engine.NamedResources.Add("Items/Sword", Template.Build("Other", _ => { }));
        Assert.Same(_sword, item.Load());                  // the second call returns what the first loaded
        Assert.True(item.Unload());
        Assert.NotSame(_sword, item.Load());
    }

    /// <summary>
    /// A path that leads to nothing still gets exactly one callback, with null, so a caller waiting
    /// on it is released; an empty path gets none.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("Game/Resources/Items/Missing.prefab", true)]
    [InlineData("Game/Items/Sword.prefab", true)]
    public void Empty_paths_never_call_back_and_names_with_nothing_call_back_with_none(string path, bool callsBack)
    {
        var item = new ResourcesItem<Template> { path = path };
        Assert.Null(item.Load());
        int calls = 0;
        item.LoadAsync(found =>
        {
            calls++;
            Assert.Null(found);
        });
        _engine.RunFrame(0.02f);
        Assert.Equal(callsBack ? 1 : 0, calls);
    }

    [Fact]
    public void LoadAsync_hands_over_the_asset_and_a_cached_one_at_once()
    {
        var item = new ResourcesItem<Template> { path = "Game/Resources/Items/Sword.prefab" };
        Template? found = null;
        item.LoadAsync(t => found = t);
        Assert.Null(found);
        _engine.RunFrame(0.02f);
        Assert.Same(_sword, found);
        found = null;
        // No frame is run after this call, so the callback must come from inside LoadAsync itself,
        // using the asset cached by the first request.
        item.LoadAsync(t => found = t);
        Assert.Same(_sword, found);
    }

    [Fact]
    public void A_resource_of_another_kind_loads_as_none_in_the_background()
    {
        // The name resolves to the registered Template, but the handle asks for a Texture. The
        // background route turns the mismatch into null, while the direct Load throws.
        var item = new ResourcesItem<Texture> { path = "Game/Resources/Items/Sword.png" };
        bool called = false;
        item.LoadAsync(t =>
        {
            called = true;
            Assert.Null(t);
        });
        _engine.RunFrame(0.02f);
        Assert.True(called);
        Assert.Throws<InvalidCastException>(() => item.Load());
    }

    private sealed class Holder : Component
    {
        public ResourcesItem<Template> Item = new();
    }

    [Fact]
    public void A_copied_component_gets_its_own_handle_with_the_path_and_nothing_loaded()
    {
        var template = Template.Build("Holder", root => root.Add<Holder>().Item.path = "Game/Resources/Items/Sword.prefab");
        var original = template.Get<Holder>()!.Item;
        // The original is loaded before the spawn, so the null obj on the copy shows that the
        // cached asset is not carried over with the path and type.
        Assert.Same(_sword, original.Load());
        _engine.Scenes.Catalog.Add("Empty", _ => { });
        _engine.Scenes.LoadNow("Empty");
        var copy = template.Spawn().Get<Holder>()!.Item;
        Assert.NotSame(original, copy);
        Assert.Equal((original.path, original.type, (Template?)null), (copy.path, copy.type, copy.obj));
    }

    public void Dispose() => _engine.Dispose();
}
