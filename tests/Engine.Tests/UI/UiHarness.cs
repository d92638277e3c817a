using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

/// <summary>A headless runtime with scripted input and one scene built by the test.</summary>
internal sealed class UiHarness
{
    public UiHarness(float width = 1280, float height = 720)
    {
        Host = new HeadlessHost();
        Input = new ScriptedInput();
        Input.Held.ScreenSize = new Vector2(width, height);
        Runtime.Input.Source = Input;
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public Scene Scene => Runtime.Scenes.Active!;

    /// <summary>Loads the scene and runs one frame, so the input (and the screen size) has been read.</summary>
    public Scene Load(Action<Scene> setUp)
    {
        Runtime.Scenes.Register("Test", setUp);
        Runtime.LoadSceneNow("Test");
        Host.RunFrame();
        return Scene;
    }

    /// <summary>Runs frames until the scripted steps are used up, then two more.</summary>
    public void RunInput()
    {
        while (Input.PendingSteps > 0)
            Host.RunFrame();
        Host.RunFrames(2);
    }

    /// <summary>Queues: press at <paramref name="down"/>, move to <paramref name="up"/> while held, release there.</summary>
    public void Drag(Vector2 down, Vector2 up) =>
        Input.Then(s =>
            {
                s.Pointer = down;
                s.PrimaryHeld = true;
            })
            .Then(s => s.Pointer = up)
            .Then(s => s.PrimaryHeld = false);

    public static Button AddButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var button = UiBuilder.AddButton(parent, name, name, onClick);
        button.Rect.Place(anchor, position, size);
        return button;
    }

    public List<T> Drawn<T>()
        where T : InterfaceCommand => Runtime.Interface.Commands.OfType<T>().ToList();
}
