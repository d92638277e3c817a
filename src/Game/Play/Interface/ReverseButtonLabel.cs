using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using DriveDash.Game.State;

namespace DriveDash.Game.Play.Interface;

/// <summary>Says on the reverse button whether reverse steering is on, as the session switches it.</summary>
public sealed class ReverseButtonLabel : Component
{
    private LevelSession? _session;

    public Text? Label { get; set; }

    protected override void OnStart()
    {
        _session = Runtime.FindObjectOfType<LevelSession>();
        if (_session is not null)
            _session.ReverseChanged += Show;
        Show(GameConstants.isReverseOn);
    }

    protected override void OnEnd()
    {
        if (_session is not null)
            _session.ReverseChanged -= Show;
    }

    private void Show(bool reverse)
    {
        if (Label is not null)
            Label.Value = reverse ? "Reverse: on" : "Reverse: off";
    }
}
