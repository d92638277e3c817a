namespace DriveDash.Engine.Core;

/// <summary>
/// A subsystem that rides on the frame loop (physics, drawing lists, interface widgets).
/// Every hook is optional.
/// </summary>
public interface IRuntimeModule
{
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
