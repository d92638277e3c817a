using DriveDash.Engine.UI;
using DriveDash.Game.State;

namespace DriveDash.Game.Play.Interface;

/// <summary>Says on the reverse button whether reverse steering is on, as the session switches it.</summary>
public sealed class ReverseButtonLabel : SessionView
{
    public Text? Label { get; set; }

    protected override void OnStart()
    {
        Show(GameConstants.isReverseOn);
        base.OnStart();
    }

    protected override void Listen(LevelSession session, bool on)
    {
        if (on)
            session.ReverseChanged += Show;
        else
            session.ReverseChanged -= Show;
    }

    private void Show(bool reverse)
    {
        if (Label is not null)
            Label.Value = reverse ? "Reverse: on" : "Reverse: off";
    }
}
