/*
 * Drives the settings panel as its buttons would and checks that a step changes the stored setting
 * and the text of its row. Rows, value texts and step calls are tied together by one index, which
 * Row looks up from the label.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Settings;

namespace DriveDash.Game.Tests.Settings;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// FindIndex gives -1 for an unknown label, so renaming a row breaks the tests that look it up.
    /// </summary>
    private static int Row(string label) => SettingsPanel.Rows.ToList().FindIndex(r => r.Label == label);

    [Fact]
    public void EachStepWritesItsSettingAndTheRowShowsTheNewValue()
    {
        var host = new HeadlessHost();
        // Assigned inside the scene's setup below, so panel and menu are usable only after
        // LoadSceneNow has run it.
        SettingsPanel panel = null!;
        SceneObject menu = null!;
        host.Runtime.Scenes.Register("Menu", scene =>
        {
            menu = scene.Create("Main panel");
            panel = scene.Create("Settings panel").AddComponent<SettingsPanel>();
            panel.returnTo = menu;
            // One text per row, added in row order, because values is indexed like Rows.
            foreach (var _ in SettingsPanel.Rows)
                panel.values.Add(scene.Create("Value", panel.SceneObject.Transform).AddComponent<Text>());
        });
        host.Runtime.LoadSceneNow("Menu");
        SettingsKeeper.EnsureIn(host.Runtime);
        host.RunFrame();
        var settings = PlayerSettings.Of(host.Runtime);
        string Value(string label) => panel.values[Row(label)]!.Value!;

        panel.open();
        Assert.False(menu.ActiveSelf);
        // Volume moves in tens: two steps down take the default 80 to 60.
        panel.step(Row("Master volume"), -1);
        panel.step(Row("Master volume"), -1);
        panel.step(Row("Frame-rate cap"), 1);
        panel.step(Row("On-screen controls"), -1);
        panel.step(Row("Full screen"), 1);
        panel.step(Row("Anti-aliasing"), 1);

        Assert.Equal((60, 30, OnScreenControls.Never, true), (settings.MasterVolume, settings.FrameRateCap, settings.OnScreenControls, settings.FullScreen));
        Assert.Equal(("60%", "30", "Never", "On"), (Value("Master volume"), Value("Frame-rate cap"), Value("On-screen controls"), Value("Full screen")));
        // Anti-aliasing is read from the runtime's store, not from PlayerSettings, and its row
        // says that a restart is needed.
        Assert.Equal(AntiAliasing.Off, AntiAliasingSetting.Read(host.Runtime.Store));
        Assert.Equal("Off (restart)", Value("Anti-aliasing"));

        panel.close();
        Assert.True(menu.ActiveSelf);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
