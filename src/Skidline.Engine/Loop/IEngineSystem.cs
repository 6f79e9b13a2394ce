using Skidline.Engine.Scenes;

namespace Skidline.Engine.Loop;

/// <summary>
/// A part of the engine that plugs into the frame (UI events, physics, rendering, audio). Each phase has an
/// empty default, so a system implements only the phases it takes part in.
/// </summary>
public interface IEngineSystem
{
    /// <summary>UI pointer and navigation events, after the input snapshot and before any Update.</summary>
    void ProcessUiInput() { }

    /// <summary>One fixed step after every FixedUpdate: the physics step and its callbacks.</summary>
    void FixedStep(float dt) { }

    /// <summary>After LateUpdate: cameras render by depth.</summary>
    void Render() { }

    /// <summary>After the cameras: the interface widgets.</summary>
    void DrawUi() { }

    /// <summary>Before the behaviours' OnGUI calls (the immediate-mode overlay).</summary>
    void BeginGui() { }

    /// <summary>After the behaviours' OnGUI calls.</summary>
    void EndGui() { }

    /// <summary>The frame is over: destroys and scene switches have happened.</summary>
    void EndFrame() { }

    /// <summary>A scene is about to lose its objects.</summary>
    void SceneUnloading(Scene scene) { }

    /// <summary>A scene has become active.</summary>
    void SceneActivated(Scene scene) { }
}
