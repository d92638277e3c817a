using DriveDash.Engine.Core;
using DriveDash.Engine.Input;

namespace DriveDash.Game.Demos;

/// <summary>
/// The demo hub's operations: a demo's card opens its scene (only a scene in the scene list;
/// another name is logged and ignored); Escape, a gamepad's Back button or the back button
/// leaves for the main menu; when the cards fill more than one page, the page buttons turn the
/// pages, showing one page's object at a time (the arrow keys move the focus between the cards).
/// </summary>
public sealed class DemoHub : Component
{
    public const string MainMenuScene = "MainMenu";

    /// <summary>The scene the hub leaves for.</summary>
    public string Exit { get; set; } = MainMenuScene;

    /// <summary>One object per page of cards, from the scene set-up.</summary>
    public IReadOnlyList<SceneObject> Pages { get; set; } = [];

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    protected override void OnStart() => ShowPage(0);

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.Escape) || Input.WentDown(GamepadButton.Back))
            Leave();
    }

    /// <summary>Opens the demo scene named <paramref name="scene"/> at the end of this frame.</summary>
    public void Open(string scene)
    {
        if (Scenes.Has(scene))
            Scenes.LoadScene(scene);
        else
            Log.Warning($"The demo hub has no scene named '{scene}'.");
    }

    /// <summary>Goes back to the main menu.</summary>
    public void Leave()
    {
        if (Scenes.Has(Exit))
            Scenes.LoadScene(Exit);
    }

    public void NextPage() => ShowPage(Page + 1);

    public void PreviousPage() => ShowPage(Page - 1);

    private void ShowPage(int page)
    {
        if (Pages.Count == 0)
            return;
        Page = Math.Clamp(page, 0, Pages.Count - 1);
        for (var i = 0; i < Pages.Count; i++)
            Pages[i].SetActive(i == Page);
    }
}
