/*
 * Checks which UI element Quarn reports under the mouse, using three overlapping siblings on one
 * canvas and a scripted pointer. A frame is run after each move, before the query, so that the
 * engine has taken in the new position.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary.Tests.Input;

public class QuarnPointerTests
{
    [Fact]
    public void The_object_under_the_pointer_is_the_frontmost_element_that_takes_ray_casts_of_any_kind()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        var input = new ScriptedInputSource();
        engine.Scenes.Catalog.Add("T", _ =>
        {
            var canvas = new Node("Canvas");
            canvas.Add<UIRect>();
            canvas.Add<Canvas>();
            // Later siblings lie in front. At (120, 120) Glass is skipped because it does not
            // catch the pointer, so Caption wins over Panel; (300, 300) is outside Caption and
            // falls through to Panel.
            Element<UIImage>(canvas, "Panel", 0, 0, 400, 400);
            Element<Text>(canvas, "Caption", 100, 100, 100, 50);
            Element<UIImage>(canvas, "Glass", 0, 0, 400, 400).CatchesPointer = false;
        });
        engine.Scenes.LoadNow("T");
        engine.Input.Source = input;

        input.MoveMouse(120, 120);
        engine.RunFrame(1f / 60f);
        Assert.Equal("Caption", Quarn.GetUIObjectUnderPointer()?.Name);
        input.MoveMouse(300, 300);
        engine.RunFrame(1f / 60f);
        Assert.Equal("Panel", Quarn.GetUIObjectUnderPointer()?.Name);
        // x = 600 is beyond the 400 wide panel, so both queries must report nothing.
        input.MoveMouse(600, 300);
        engine.RunFrame(1f / 60f);
        Assert.False(Quarn.IsPointerOverUIObject());
        Assert.Null(Quarn.GetUIObjectUnderPointer());
    }

    private static T Element<T>(Node parent, string name, float x, float y, float w, float h) where T : UIVisual, new()
    {
        var n = new Node(name, parent);
        n.Add<UIRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return n.Add<T>();
    }
}
