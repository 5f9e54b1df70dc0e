namespace SlideOut.Scene;

/// <summary>
/// One feature's part of the scene: its screens, popups and wiring, added to the shared context. An installer
/// builds only its own objects and wires only its own controls.
/// </summary>
public interface ISceneInstaller
{
    void Install(SceneContext context);
}
