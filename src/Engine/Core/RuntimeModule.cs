namespace DriveDash.Engine.Core;

/// <summary>
/// Where a module runs among the others, in every hook of the frame: lower runs first. The order
/// is declared here, once, so it never depends on which module something happened to touch first.
/// <list type="bullet">
/// <item>Frame start: services, then physics (the simulated poses go back in), then the interface
/// (pointer presses reach the widgets and see the true poses).</item>
/// <item>Fixed step: physics, then 2D physics.</item>
/// <item>Late frame: services (the analytics flush), animators, then audio (what the animators
/// started sounds this frame).</item>
/// <item>Interface pass: the interface's canvases, then drawing collects the frame, last of all.</item>
/// </list>
/// </summary>
public enum ModuleOrder
{
    /// <summary>The game's platform services (app events, analytics).</summary>
    Services = 0,

    Physics = 100,

    Physics2D = 150,

    Interface = 200,

    Animation = 300,

    Audio = 400,

    Compute = 500,

    /// <summary>Collects the frame's draws; after every other module has had its interface pass.</summary>
    Rendering = 600,

    /// <summary>Tools and tests that watch the frame from outside, after the engine's own modules.</summary>
    Tools = 1000,
}

/// <summary>
/// A subsystem that rides on the frame loop (physics, drawing lists, interface widgets).
/// Every hook is optional; the order among modules is their <see cref="Order"/>.
/// </summary>
public interface IRuntimeModule
{
    /// <summary>Where this module runs among the others; modules of equal order run in the order they were added.</summary>
    ModuleOrder Order { get; }

    /// <summary>After the pending start steps, before the physics steps.</summary>
    void OnFrameStart() { }

    /// <summary>Once per fixed step, after the components' physics steps.</summary>
    void OnFixedStep(float step) { }

    /// <summary>After the frame's fixed steps (also when there were none), before the frame steps.</summary>
    void OnFixedStepsDone() { }

    /// <summary>After the frame steps and the delayed calls of the frame.</summary>
    void OnLateFrame() { }

    /// <summary>In the interface pass, after the components' own interface steps.</summary>
    void OnInterfacePass() { }

    void OnSceneLoaded(Scene scene) { }

    void OnSceneUnloading(Scene scene) { }
}

/// <summary>Draws a frame; the window's backend, or nothing when headless.</summary>
public interface IFramePresenter
{
    void Present(EngineRuntime runtime);
}
