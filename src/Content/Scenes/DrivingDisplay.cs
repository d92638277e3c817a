using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Play;
using Timer = DriveDash.Game.Play.Timer;

namespace DriveDash.Content.Scenes;

/// <summary>
/// The gameplay display's driving part, over the session controller's display: the level's clock
/// under the level number, the way to the finish as a bar under it, the speed under the coins, and
/// the "back on track" button under the coins.
/// </summary>
public static class DrivingDisplay
{
    public const float BarWidth = 560;

    public sealed record Parts(Timer Timer, DrivingReadout Readout, Button BackOnTrack);

    public static Parts Build(SceneObject hud, LevelSession gpm, TrackProgress progress, BackOnTrack back)
    {
        var clockChip = UiBuilder.AddPanel(hud, "Timer chip", new Color(0.08f, 0.1f, 0.14f, 0.72f), 20);
        clockChip.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(200, 72));
        var clock = clockChip.AddComponent<Timer>();
        clock.text = UiKit.Label(clockChip, "Time left", "5:00", 48, UiAnchor.Center, Vector2.Zero, new Vector2(190, 64), Color.White);

        var bar = UiBuilder.AddPanel(hud, "Progress bar", new Color(0.08f, 0.1f, 0.14f, 0.72f), 12);
        bar.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 226), new Vector2(BarWidth + 12, 30));
        var fill = UiBuilder.AddImage(bar, "Progress", UiKit.Gold, 9);
        fill.Rect.Place(UiAnchor.Left, new Vector2(6, 0), new Vector2(0, 18));
        UiKit.Label(hud, "Finish flag", "FINISH", 22, UiAnchor.Top, new Vector2((BarWidth / 2) + 56, 228), new Vector2(100, 28), UiKit.Sky);

        var speedChip = UiBuilder.AddPanel(hud, "Speed chip", new Color(0.08f, 0.1f, 0.14f, 0.72f), 20);
        // Clear of the driving controls and of a banner at the bottom.
        speedChip.GetComponent<RectTransform>()!.Place(UiAnchor.TopLeft, new Vector2(32, 236), new Vector2(260, 96));
        var speed = UiKit.Label(speedChip, "Speed", "0", 60, UiAnchor.Left, new Vector2(20, 0), new Vector2(130, 84), Color.White, TextAlign.Right);
        UiKit.Label(speedChip, "Speed unit", "km/h", 30, UiAnchor.Right, new Vector2(-18, 6), new Vector2(90, 60), UiKit.Sky, TextAlign.Left);

        var readout = hud.AddComponent<DrivingReadout>();
        (readout.gpm, readout.progress, readout.speedText, readout.progressFill, readout.barWidth) = (gpm, progress, speed, fill.Rect, BarWidth);

        var button = UiKit.Button(hud, "Back on track button", "Back on track (R)", back.putBackOnTrack, UiAnchor.TopLeft, new Vector2(32, 140), new Vector2(340, 80), 32, Color.FromHex("#D8DEE9"));
        return new Parts(clock, readout, button);
    }
}
