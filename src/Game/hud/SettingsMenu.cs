/*
 * Builds the settings page's node tree once and wires it up; SettingsPage does the work after
 * that. Build links page and menu to each other, then lays out one row per value and one per key
 * action. Each row hands its changeable text to SettingsPage through ShowValue or ShowKey, and
 * SettingsPage.Refresh fills those texts from the settings.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Device;
using Mudlark.Game.Settings;
using static Mudlark.Game.Hud.LevelHud;

namespace Mudlark.Game.Hud;

/// <summary>Builds the settings page of the pause menu: the values on the left, the keys on the right.</summary>
public static class SettingsMenu
{
    /// <summary>
    /// Row n hangs at -68 - 30n, so the fourteenth (n = 13) spans -458 to -484 and just clears the
    /// bottom buttons at -494; a fifteenth would run into them.
    /// </summary>
    private const float RowHeight = 30f;
    private const float FirstRow = -68f;
    private static readonly Color ButtonColor = new(0.22f, 0.18f, 0.14f, 0.95f);

    public static SettingsPage Build(Node root, PauseMenu menu)
    {
        var page = Element(root, "Settings Page", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1060f, 540f));
        page.Add<FitOnScreen>().panel = page.Get<UIRect>();
        var backdrop = Backdrop(page);
        backdrop.CatchesPointer = true;
        // More solid than the pause menu's: the rows are read, not glanced at.
        backdrop.Color = new Color(0.05f, 0.06f, 0.08f, 0.88f);
        var settings = page.Add<SettingsPage>();
        settings.page = page;
        settings.menu = menu;
        // The link goes both ways: the menu sends Escape to the page and counts it as open, and
        // the page needs the menu's panel to return to.
        menu.settings = settings;
        var player = PlayerSettings.Of(root.Scene!.Engine);

        Label(page, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -12f), 28f, "SETTINGS", Ink);
        float y = FirstRow;
        foreach (var value in player.Values)
        {
            ValueRow(page, settings, value, y);
            y -= RowHeight;
        }
        y = FirstRow;
        foreach (var keys in player.Keys.Actions)
        {
            KeyRow(page, settings, keys, y);
            y -= RowHeight;
        }
        Button(page, "Reset Keys", "Reset keys", new Vector2(140f, -494f), new Vector2(220f, 34f), settings.ResetKeys);
        // Close leaves at once even while a slot waits for a key, whereas Escape runs Cancel,
        // which first only stops the waiting.
        Button(page, "Back", "Back  (Esc)", new Vector2(-140f, -494f), new Vector2(220f, 34f), settings.Close);
        return settings;
    }

    private static void ValueRow(Node page, SettingsPage settings, ValueSetting setting, float y)
    {
        RowLabel(page, setting.Name, setting.Label, new Vector2(-500f, y));
        // The arrows only step the setting; the text between them changes when SettingsPage
        // refreshes.
        Button(page, setting.Name + " Down", "<", new Vector2(-190f, y), new Vector2(36f, 26f), () => setting.Step(-1));
        var value = RowText(page, setting.Name + " Value", new Vector2(-110f, y), 110f, TextAlignment.Center);
        Button(page, setting.Name + " Up", ">", new Vector2(-30f, y), new Vector2(36f, 26f), () => setting.Step(1));
        settings.ShowValue(setting, value);
    }

    private static void KeyRow(Node page, SettingsPage settings, KeySetting keys, float y)
    {
        RowLabel(page, keys.Name, keys.Label, new Vector2(40f, y));
        for (int slot = 0; slot < KeySetting.Slots; slot++)
        {
            // The lambda runs after the loop has ended, when the shared loop variable equals
            // Slots, so each button captures its own copy.
            int s = slot;
            var label = Button(page, $"{keys.Name} {slot + 1}", "", new Vector2(330f + slot * 130f, y), new Vector2(120f, 26f), () => settings.WaitForKey(keys.Action, s));
            settings.ShowKey(keys, slot, label);
        }
    }

    /// <summary>
    /// Takes the left edge, not the centre: -500 becomes centre -390, and the 220 wide text spans
    /// -500 to -280.
    /// </summary>
    private static void RowLabel(Node page, string name, string caption, Vector2 left)
    {
        var text = RowText(page, name + " Label", left with { X = left.X + 110f }, 220f, TextAlignment.Left);
        text.Content = caption;
        text.Color = Dim;
    }

    private static Text RowText(Node page, string name, Vector2 centre, float width, TextAlignment alignment)
    {
        var node = Element(page, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), centre, new Vector2(width, 26f));
        var text = node.Add<Text>();
        text.FontSize = 18f;
        text.Color = Ink;
        text.Alignment = alignment;
        // Lets a press on a caption reach the button's image beneath it.
        text.CatchesPointer = false;
        return text;
    }

    /// <summary>A button hanging from <paramref name="centre"/> below the page's top; returns its caption.</summary>
    private static Text Button(Node page, string name, string caption, Vector2 centre, Vector2 size, Action onClick)
    {
        var node = Element(page, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), centre, size);
        var image = node.Add<UIImage>();
        image.Color = ButtonColor;
        var button = node.Add<Button>();
        button.Target = image;
        button.Clicked.AddHandler(onClick);
        var text = RowText(node, "Caption", Vector2.Zero, size.X, TextAlignment.Center);
        // Replaces RowText's fixed placement with a stretch over the whole button, so the caption
        // also fits the 34 high ones.
        text.Node.Get<UIRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        text.Content = caption;
        return text;
    }
}
