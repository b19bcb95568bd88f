using System.Collections;
using System.Reflection;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Harness;
using Mudlark.Platform;
using Mudlark.Platform.Ads;
using QuarnLibrary;

namespace Mudlark.Game.Tests;

/// <summary>
/// Every component the game, its developer library and its platform stand-ins define is at work somewhere a player
/// meets it: in the Boot or Game scene (the services' nodes with them), or in a template they spawn from. A
/// component that nothing reaches is either dead code or a behaviour no end-to-end run exercises.
/// </summary>
[Collection(Flow.WholeLevelRuns.Name)]
public sealed class ComponentsAtWorkTests
{
    /// <summary>
    /// Components left out on purpose, each with its reason. (Of the members of reached components, the purchase
    /// validation has no caller: the game sells nothing, so there is no purchase to validate.)
    /// </summary>
    private static readonly Dictionary<Type, string> LeftOut = new()
    {
        [typeof(QuarnExperimental.Model)] = "a marker with no fields and no behaviour: there is nothing for it to do",
    };

    [Fact]
    public async Task Every_component_of_the_game_its_library_and_platform_is_in_a_scene_or_template_the_game_builds()
    {
        var reached = new HashSet<Type>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        string dir = Directory.CreateTempSubdirectory("mudlark-at-work").FullName;
        // Attract mode, so its autopilot is among them, with the services the game starts; the Boot scene's pieces,
        // then the Game scene's.
        var game = new HeadlessGame(seed: 1, dataDir: dir) { FrameTime = 0.02f };
        var services = new ServiceStandIns(dir, game.Engine.Log, new AdStandInSettings());
        try
        {
            ServiceStandIns.Current = services;
            game.Engine.Input.Source = new ScriptedInputSource();
            game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: true, seed: 1);
            game.Load(Mudlark.Game.Flow.BootScene.Name);
            WalkLoaded(game, reached, seen);
            game.RunUntil(() => game.Engine.Scenes.ActiveScene?.Name == Mudlark.Game.Flow.GameScene.Name, 1000);
            game.Frames(5);
            WalkLoaded(game, reached, seen);
        }
        finally
        {
            game.Dispose();
            await services.DisposeAsync();
            ServiceStandIns.Current = null;
            Directory.Delete(dir, recursive: true);
        }

        var missing = typeof(MudlarkGame).Assembly.GetTypes().Concat(typeof(GameLoader).Assembly.GetTypes())
            .Concat(typeof(Mudlark.Platform.Composition.TerrainGenerator).Assembly.GetTypes())
            .Where(t => t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .Where(t => !reached.Contains(t) && !LeftOut.ContainsKey(t))
            .Select(t => t.FullName)
            .Order()
            .ToList();
        Assert.True(missing.Count == 0, "Not in any scene or template:\n" + string.Join("\n", missing));
        Assert.All(LeftOut.Keys, t => Assert.DoesNotContain(t, reached));
    }

    private static void WalkLoaded(HeadlessGame game, HashSet<Type> reached, HashSet<object> seen)
    {
        foreach (var scene in game.Engine.Scenes.Loaded)
            foreach (var root in scene.Roots) Walk(root, reached, seen);
    }

    private static void Walk(Node node, HashSet<Type> reached, HashSet<object> seen)
    {
        if (!seen.Add(node)) return;
        foreach (var c in node.Components)
        {
            reached.Add(c.GetType());
            foreach (var template in TemplatesIn(c)) Walk(template.Root, reached, seen);
        }
        foreach (var child in node.Children) Walk(child, reached, seen);
    }

    /// <summary>The templates a component holds in its fields, alone or in arrays and lists.</summary>
    private static IEnumerable<Template> TemplatesIn(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                switch (f.GetValue(c))
                {
                    case Template one: yield return one;
                        break;
                    case IEnumerable many and not string:
                        foreach (var item in many)
                            if (item is Template template) yield return template;
                        break;
                }
            }
    }
}
