/*
 * Rereads the coin balance from the store every frame, so a purchase or reward shows without any
 * notification; with no Target, nothing is read.
 */
using System.Globalization;
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using DriveDash.Game.State;

namespace DriveDash.Game.Menus;

/// <summary>Shows the stored coin balance in a text.</summary>
public sealed class CoinBalanceText : Component
{
    public Text? Target { get; set; }

    protected override void OnFrame()
    {
        if (Target is not null)
            Target.Value = $"Coins: {CoinBalance.Read(Store).ToString(CultureInfo.InvariantCulture)}";
    }
}
