/*
 * Plays short mouse scripts against a PointerListener on a canvas and compares the order of its
 * events with the expected list. Each script word becomes one input change followed by one frame,
 * and the handlers write to a shared log that is joined at the end.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary.Tests.Input;

public class PointerListenerTests
{
    /// <summary>
    /// Releasing over the element raises up, exit and click, in that order. Leaving first raises
    /// exit, and the later release adds nothing. A listener that is not interactive still reports
    /// exit, even without the pointer leaving.
    /// </summary>
    [Theory]
    [InlineData(true, "press release", "down,pressed,up,exit,click")]
    [InlineData(true, "press leave release", "down,pressed,exit")]
    [InlineData(false, "press release", "exit")]
    [InlineData(false, "press leave release", "exit")]
    public void Events_follow_the_press_and_the_button_still_does_its_own_work(bool interactable, string script, string expected)
    {
        var log = new List<string>();
        PointerListener listener = null!;
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        var input = new ScriptedInputSource();
        engine.Scenes.Catalog.Add("T", _ =>
        {
            var canvas = new Node("Canvas");
            canvas.Add<UIRect>();
            canvas.Add<Canvas>();
            var n = new Node("Listener", canvas);
            // Covers x 100 to 300 and y 100 to 180, so the press at (150, 120) lands inside and
            // (900, 600) is outside.
            n.Add<UIRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
            n.Add<UIImage>();
            listener = n.Add<PointerListener>();
        });
        engine.Scenes.LoadNow("T");
        engine.Input.Source = input;
        listener.IsInteractive = interactable;
        listener.onPointerDown.AddHandler(() => log.Add("down"));
        listener.onPointerUp.AddHandler(() => log.Add("up"));
        listener.onPointerExit.AddHandler(() => log.Add("exit"));
        listener.Clicked.AddHandler(() => log.Add("click"));

        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "press": input.PressMouse(150, 120); break;
                case "leave": input.MoveMouse(900, 600); break;
                case "release": input.ReleaseMouse(); break;
            }
            engine.RunFrame(1f / 60f);
            // Checked after the frame, so "pressed" follows "down" in the log.
            if (step == "press" && listener.IsPressed) log.Add("pressed"); // the button's own press handling ran
        }
        Assert.Equal(expected, string.Join(",", log));
    }
}
