using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Menus;

/// <summary>
/// The privacy-policy panel of a menu scene. The answer goes to the ad facade, which records the
/// consent once per run and starts analytics. An acceptance is stored under "privacy" and replayed
/// silently by the start step of every later visit; a refusal is not stored, so the panel shows
/// again at the next start.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    public SceneObject? privacyPanel;
    public string privacyLink = "";
    public Template? analyticsObject;

    protected override void OnStart()
    {
        if (Store.GetInt(GameConstants.privacy) == 1)
        {
            acceptPolicy();
            privacyPanel?.SetActive(false);
        }
    }

    public void acceptPolicy()
    {
        privacyPanel?.SetActive(false);
        if (analyticsObject is not null)
            Runtime.Instantiate(analyticsObject);
        ORNAdHandler.initializeSDK(true);
        Store.SetInt(GameConstants.privacy, 1);
        Store.Save();
    }

    public void declinePolicy()
    {
        privacyPanel?.SetActive(false);
        ORNAdHandler.initializeSDK(false);
    }

    public void togglePrivacyPanel(bool val) => privacyPanel?.SetActive(val);

    /// <summary>Opens the policy page through the desktop's opener (http and https addresses only).</summary>
    public void visitWebsite() => Runtime.Links.Open(privacyLink);

    public void banner() => ORNAdHandler.showBanner();
}
