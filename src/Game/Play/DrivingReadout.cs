using System.Globalization;
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Play;

/// <summary>
/// The display while driving: the car's speed in km/h, and how far the car has come towards the
/// finish line as a bar that fills from the left. Updated every frame.
/// </summary>
public sealed class DrivingReadout : Component
{
    public LevelSession? gpm;
    public TrackProgress? progress;
    public Text? speedText;

    /// <summary>The bar's filling; its width is the share of the way done times <see cref="barWidth"/>.</summary>
    public RectTransform? progressFill;

    public float barWidth = 400;

    private int _shownSpeed = -1;

    protected override void OnStart()
    {
        gpm ??= Runtime.FindObjectOfType<LevelSession>();
        progress ??= Runtime.FindObjectOfType<TrackProgress>();
    }

    protected override void OnFrame()
    {
        var speed = gpm?.player?.GetComponent<RigidBody>() is { } body ? body.Velocity.Length() * 3.6f : 0;
        var shown = (int)MathF.Round(speed);
        if (shown != _shownSpeed && speedText is not null)
        {
            _shownSpeed = shown;
            speedText.Value = shown.ToString(CultureInfo.InvariantCulture);
        }
        if (progressFill is not null && progress is not null)
            progressFill.SizeDelta = new Vector2(barWidth * progress.Progress, progressFill.SizeDelta.Y);
    }
}
