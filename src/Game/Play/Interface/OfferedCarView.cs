using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Play.Interface;

/// <summary>Shows the picture and name of the car on offer, whenever the session changes the offer.</summary>
public sealed class OfferedCarView : SessionView
{
    public Image? Picture { get; set; }

    public Text? NameText { get; set; }

    /// <summary>The picture of the car at each garage position.</summary>
    public IReadOnlyList<ITexture> Pictures { get; set; } = [];

    /// <summary>The name of the car at each garage position.</summary>
    public IReadOnlyList<string> Names { get; set; } = [];

    protected override void Listen(LevelSession session, bool on)
    {
        if (!on)
        {
            session.OfferChanged -= Show;
            return;
        }
        session.OfferChanged += Show;
        Show(session.unlockCarID);
    }

    private void Show(int position)
    {
        if (Picture is not null)
            Picture.Texture = position >= 0 && position < Pictures.Count ? Pictures[position] : null;
        if (NameText is not null)
            NameText.Value = position > 0 && position < Names.Count ? Names[position] : "";
    }
}
