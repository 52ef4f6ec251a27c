namespace Hopscape.Engine;

/// <summary>An engine service that takes part in the frame: physics, tweens, audio and the like.</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;
    void FixedStep(float dt) { }
    void AfterUpdate() { }
    void EndOfFrame() { }
    void SceneUnloaded(Scene scene) { }
}
