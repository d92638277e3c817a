using DriveDash.Engine.Animation;
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Menus;

/// <summary>
/// The menus' message panel, on the panel's own object: <see cref="showMission"/> writes a text
/// and shows the panel, <see cref="scaleDown"/> plays the closing animation (the animator's
/// "complete" parameter) and hides the panel 1.2 s later, <see cref="hideDialog"/> hides it at
/// once. A delayed hide still pending when a new message is shown hides that message too.
/// </summary>
public sealed class DialogScript : Component
{
    /// <summary>Seconds from <see cref="scaleDown"/> to the hide.</summary>
    public const float CloseSeconds = 1.2f;

    public Text? dialogText;

    public void showMission(string txt)
    {
        if (dialogText is not null)
            dialogText.Value = txt;
        SceneObject.SetActive(true);
    }

    public void scaleDown()
    {
        SceneObject.GetComponentInChildren<Animator>()?.SetBool("complete", true);
        Invoke(hideDialog, CloseSeconds);
    }

    public void hideDialog() => SceneObject.SetActive(false);
}
