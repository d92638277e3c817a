/*
 * Builds two dialog panels that a menu can put under its own root: one with a pair of step buttons
 * per setting, one with a table of the controls. The settings panel is run by a SettingsPanel
 * component, which holds the row list, steps the values and closes the panel; the builder lays out
 * the rows and gives it the value labels. The controls panel has no such component, so its caller
 * supplies the close action. Both keep their Back button in a FocusScope on the panel, where a
 * caller can reach it.
 */
using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Settings;

namespace DriveDash.Content.Menus;

/// <summary>The settings and controls panels, shared by the main menu and the pause panel.</summary>
public static class SettingsPanels
{
    /// <summary>What each control does, on the keyboard and on a gamepad.</summary>
    public static readonly IReadOnlyList<(string Action, string Keyboard, string Gamepad)> Controls =
    [
        ("Drive and steer", "Arrow keys or W A S D", "Left stick"),
        ("Handbrake", "Space", "X"),
        ("Boost", "Shift", "Right shoulder"),
        ("Back on track", "R", "Y (north)"),
        ("Pause", "Escape", "Start"),
        ("Move between buttons", "Arrow keys, Tab", "D-pad, stick, LB / RB"),
        ("Press the button", "Enter or Space", "A"),
        ("Back", "Escape", "B"),
        ("Full screen", "F11 or Alt+Enter", ""),
    ];

    /// <summary>The settings panel (hidden) under <paramref name="root"/>; Back shows <paramref name="returnTo"/>.</summary>
    public static SettingsPanel BuildSettings(SceneObject root, SceneObject? returnTo)
    {
        var (panel, card) = UiKit.Dialog(root, "Settings panel", new Vector2(1240, 900));
        card.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(1240, 900));
        var settings = panel.AddComponent<SettingsPanel>();
        settings.returnTo = returnTo;
        UiKit.Label(card, "Title", "Settings", 64, UiAnchor.Top, new Vector2(0, 24), new Vector2(1000, 80), UiKit.Gold);
        // Rows start 120 units down and follow every 54, so 50-unit buttons leave a gap of 4. The
        // Back button begins at 900 - 28 - 84 = 788: a twelfth row ends at 764 and fits, a
        // thirteenth would run into it.
        const float RowHeight = 54;
        var top = 120f;
        for (var i = 0; i < SettingsPanel.Rows.Count; i++)
        {
            // A for loop has one variable for all its turns, so a handler that captured i would
            // see its final value, Rows.Count, when clicked. The copy gives each handler its own
            // row.
            var row = i;
            var y = top + (i * RowHeight);
            UiKit.Label(card, $"{SettingsPanel.Rows[i].Label} label", SettingsPanel.Rows[i].Label, 34, UiAnchor.TopLeft, new Vector2(60, y + 4), new Vector2(560, 50), align: TextAlign.Left);
            UiKit.Button(card, $"{SettingsPanel.Rows[i].Label} down", "<", () => settings.step(row, -1), UiAnchor.TopLeft, new Vector2(640, y), new Vector2(80, 50), 34, Color.FromHex("#D8DEE9"));
            // Labels are added in row order, so values[i] shows the setting in Rows[i]. They start
            // empty, and the component fills them.
            settings.values.Add(UiKit.Label(card, $"{SettingsPanel.Rows[i].Label} value", "", 34, UiAnchor.TopLeft, new Vector2(730, y + 4), new Vector2(340, 50)));
            UiKit.Button(card, $"{SettingsPanel.Rows[i].Label} up", ">", () => settings.step(row, 1), UiAnchor.TopLeft, new Vector2(1080, y), new Vector2(80, 50), 34, Color.FromHex("#D8DEE9"));
        }
        var back = UiKit.Button(card, "Settings back button", "Back", settings.close, UiAnchor.Bottom, new Vector2(0, -28), new Vector2(300, 84), 40);
        var scope = panel.AddComponent<FocusScope>();
        scope.Back = back;
        return settings;
    }

    /// <summary>The controls panel (hidden): keys and gamepad buttons; Back calls <paramref name="close"/>.</summary>
    public static SceneObject BuildControls(SceneObject root, Action close)
    {
        var (panel, card) = UiKit.Dialog(root, "Controls panel", new Vector2(1400, 760));
        card.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(1400, 760));
        UiKit.Label(card, "Title", "Controls", 64, UiAnchor.Top, new Vector2(0, 24), new Vector2(1000, 80), UiKit.Gold);
        UiKit.Label(card, "Keyboard heading", "Keyboard", 34, UiAnchor.TopLeft, new Vector2(560, 120), new Vector2(420, 46), UiKit.Sky, TextAlign.Left);
        UiKit.Label(card, "Gamepad heading", "Gamepad", 34, UiAnchor.TopLeft, new Vector2(1000, 120), new Vector2(360, 46), UiKit.Sky, TextAlign.Left);
        for (var i = 0; i < Controls.Count; i++)
        {
            var (action, keyboard, gamepad) = Controls[i];
            // Nine rows of 52 units fit exactly: the last starts at 176 + 8 * 52 = 592 and ends at
            // 638, just above the Back button at 760 - 28 - 84 = 648. Another entry in Controls
            // needs a taller card or tighter rows.
            var y = 176 + (i * 52);
            UiKit.Label(card, $"{action} action", action, 32, UiAnchor.TopLeft, new Vector2(60, y), new Vector2(480, 46), align: TextAlign.Left);
            UiKit.Label(card, $"{action} key", keyboard, 32, UiAnchor.TopLeft, new Vector2(560, y), new Vector2(420, 46), align: TextAlign.Left);
            UiKit.Label(card, $"{action} button", gamepad, 32, UiAnchor.TopLeft, new Vector2(1000, y), new Vector2(360, 46), align: TextAlign.Left);
        }
        var back = UiKit.Button(card, "Controls back button", "Back", close, UiAnchor.Bottom, new Vector2(0, -28), new Vector2(300, 84), 40);
        // The main menu relies on this: it finds the button through the scope and replaces its
        // handler after the panel has been built.
        panel.AddComponent<FocusScope>().Back = back;
        return panel;
    }
}
