using DriveDash.Engine.Core;

namespace DriveDash.Engine.UI;

/// <summary>
/// Marks an interface object whose buttons the keyboard and gamepad can reach: while it is
/// active, and no scope that draws above it is, arrows / Tab / the d-pad / the left stick / the shoulder buttons move
/// the focus ring between its buttons, Enter / Space / the gamepad's A press the focused one,
/// and Escape / B press <see cref="Back"/>. A screen, a panel or a dialog each carries one;
/// the last active one in draw order (the one on top) is the one in use.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button that Escape or the gamepad's B presses, if any.</summary>
    public Button? Back { get; set; }

    /// <summary>The button focused first when the scope comes into use; else its first button.</summary>
    public Button? FirstFocus { get; set; }
}
