using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Content.Menus;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Play;

namespace DriveDash.Content.Scenes;

/// <summary>
/// The gameplay scene's pause panel on a canvas above the others: Resume, Restart, Settings,
/// Controls and Main menu over a dimmer that blocks the rest of the interface, with the settings
/// and controls panels it opens; and a pause button on the display during play.
/// </summary>
public static class PausePanel
{
    private static readonly Color Secondary = Color.FromHex("#D8DEE9");

    /// <summary>Builds the panels (hidden) and returns them, for the driving controls to hide under.</summary>
    public static IReadOnlyList<SceneObject> Build(Scene scene, LevelSession session, SceneObject hud)
    {
        var root = UiBuilder.AddCanvas(scene, "Pause canvas", 20).SceneObject;
        var pause = root.AddComponent<PauseMenu>();
        pause.gpm = session;
        var (panel, card) = UiKit.Dialog(root, "Pause panel", new Vector2(700, 820));
        card.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 80), new Vector2(700, 820));
        pause.pausePanel = panel;
        UiKit.Label(card, "Title", "Paused", 88, UiAnchor.Top, new Vector2(0, 30), new Vector2(640, 110), UiKit.Gold);
        var resume = UiKit.Button(card, "Resume button", "Resume", pause.resume, UiAnchor.Top, new Vector2(0, 170), new Vector2(480, 110), 52);
        UiKit.Button(card, "Restart button", "Restart", pause.restart, UiAnchor.Top, new Vector2(0, 300), new Vector2(480, 90), 42, Secondary);
        UiKit.Button(card, "Pause settings button", "Settings", pause.showSettings, UiAnchor.Top, new Vector2(0, 410), new Vector2(480, 90), 42, Secondary);
        UiKit.Button(card, "Pause controls button", "Controls", pause.showControls, UiAnchor.Top, new Vector2(0, 520), new Vector2(480, 90), 42, Secondary);
        UiKit.Button(card, "Pause main menu button", "Main menu", pause.mainMenu, UiAnchor.Top, new Vector2(0, 630), new Vector2(480, 90), 42, Secondary);
        var scope = panel.AddComponent<FocusScope>();
        scope.Back = resume;

        pause.settingsPanel = SettingsPanels.BuildSettings(root, panel);
        pause.controlsPanel = SettingsPanels.BuildControls(root, pause.closeControls);

        UiKit.Button(hud, "Pause button", "II", pause.pause, UiAnchor.TopLeft, new Vector2(392, 32), new Vector2(96, 96), 44, Secondary);
        return [panel, pause.settingsPanel.SceneObject, pause.controlsPanel];
    }
}
