using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;
using DriveDash.Game.Settings;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// The pause panel of a level. Escape or the gamepad's Start during the level (and the window
/// losing focus) stops game time (time scale 0, so physics and the level clock stand still),
/// silences the engine and shows the panel, whose dimmer blocks the rest of the interface; Escape
/// or Start again, or Resume, puts the time scale back. A rewarded video takes Escape first, and
/// a level that has ended does not pause. Restart and Main menu leave through the session
/// controller's own <see cref="GamePlayManager.restartGame"/> and <see cref="GamePlayManager.toMainMenu"/>.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? pausePanel;
    public SettingsPanel? settingsPanel;
    public SceneObject? controlsPanel;
    public LevelSession? gpm;

    private float _scaleBefore = 1f;
    private bool _videoWasShowing;

    public bool IsPaused { get; private set; }

    protected override void OnSceneLoad() => gpm ??= Runtime.FindObjectOfType<LevelSession>();

    protected override void OnFrame()
    {
        var videoUp = _videoWasShowing || (GameServices.IsInstalled && GameServices.Ads.isShowingVideo);
        var interfaceTookIt = Runtime.GetModule<InterfaceSystem>()?.BackTakenThisFrame ?? false;
        var escape = Input.WentDown(Key.Escape) && !interfaceTookIt;
        var start = Input.WentDown(GamepadButton.Start);
        if (videoUp || !(escape || start))
            return;
        if (IsPaused)
        {
            if (start || !Sub(settingsPanel?.SceneObject) && !Sub(controlsPanel))
                resume();
        }
        else
        {
            pause();
        }
    }

    protected override void OnInterface() => _videoWasShowing = GameServices.IsInstalled && GameServices.Ads.isShowingVideo;

    protected override void OnPause(bool paused)
    {
        if (paused)
            pause();
    }

    /// <summary>Stops the level and opens the panel (nothing while the level is over or a video shows).</summary>
    public void pause()
    {
        if (IsPaused || LevelOver || (GameServices.IsInstalled && GameServices.Ads.isShowingVideo))
            return;
        IsPaused = true;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        AudioSystem.Of(Runtime).SetGroupPaused(AudioGroup.Engine, true);
        pausePanel?.SetActive(true);
    }

    public void resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        settingsPanel?.SceneObject.SetActive(false);
        controlsPanel?.SetActive(false);
        pausePanel?.SetActive(false);
        Time.TimeScale = _scaleBefore;
        AudioSystem.Of(Runtime).SetGroupPaused(AudioGroup.Engine, false);
    }

    public void restart()
    {
        Leave();
        gpm?.restartGame();
    }

    public void mainMenu()
    {
        Leave();
        gpm?.toMainMenu();
    }

    public void showSettings()
    {
        if (settingsPanel is null)
            return;
        settingsPanel.returnTo = pausePanel;
        settingsPanel.open();
    }

    public void showControls()
    {
        pausePanel?.SetActive(false);
        controlsPanel?.SetActive(true);
    }

    public void closeControls()
    {
        controlsPanel?.SetActive(false);
        pausePanel?.SetActive(true);
    }

    protected override void OnEnd()
    {
        if (IsPaused && SceneObject.Runtime is not null)
            AudioSystem.Of(Runtime).SetGroupPaused(AudioGroup.Engine, false);
    }

    private static bool LevelOver => GameConstants.isLevelComplete || GameConstants.isLevelFail;

    private static bool Sub(SceneObject? panel) => panel is { ActiveSelf: true };

    private void Leave()
    {
        IsPaused = false;
        AudioSystem.Of(Runtime).SetGroupPaused(AudioGroup.Engine, false);
    }
}
