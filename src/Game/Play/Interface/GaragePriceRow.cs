using DriveDash.Engine.Core;

namespace DriveDash.Game.Play.Interface;

/// <summary>
/// Under the selected car's picture in the garage: its price beside a coin while it can be bought
/// (the buy button shows), "Owned" once it is the player's, and nothing for a car that only a video
/// unlocks. It follows the session's garage changes.
/// </summary>
public sealed class GaragePriceRow : SessionView
{
    public SceneObject? Price { get; set; }

    public SceneObject? Owned { get; set; }

    protected override void Listen(LevelSession session, bool on)
    {
        if (!on)
        {
            session.GarageSelectionChanged -= Show;
            return;
        }
        session.GarageSelectionChanged += Show;
        Show(session.activeCar);
    }

    private void Show(int position)
    {
        if (Controller is null)
            return;
        var buyable = Controller.CSCoinbtn is { ActiveSelf: true };
        var owned = Controller.isCarOwned(position);
        if (Price is not null && Price.ActiveSelf != buyable)
            Price.SetActive(buyable);
        if (Owned is not null && Owned.ActiveSelf != owned)
            Owned.SetActive(owned);
    }
}
