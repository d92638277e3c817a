using DriveDash.Engine.Core;
using DriveDash.Engine.Input;

namespace DriveDash.Game.Demos;

/// <summary>
/// Takes the player back from a demo scene: Escape (or a gamepad's Back button) in the frame it
/// goes down, or a button bound to <see cref="Return"/>, loads <see cref="Hub"/> ("Demos" unless
/// the scene set-up names another, as a demo's second screen does for its first). When the hub
/// is not in the scene list the request is logged once and nothing happens.
/// </summary>
public sealed class ReturnToHub : Component
{
    public const string DemosScene = "Demos";

    private bool _warned;

    /// <summary>The scene to go back to.</summary>
    public string Hub { get; set; } = DemosScene;

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.Escape) || Input.WentDown(GamepadButton.Back))
            Return();
    }

    /// <summary>Loads the hub at the end of this frame.</summary>
    public void Return()
    {
        if (Scenes.Has(Hub))
        {
            Scenes.LoadScene(Hub);
            return;
        }
        if (!_warned)
            Log.Warning($"No scene named '{Hub}' to return to.");
        _warned = true;
    }
}
