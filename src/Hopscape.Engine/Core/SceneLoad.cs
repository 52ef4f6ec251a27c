namespace Hopscape.Engine;

/// <summary>Handle of an asynchronous scene load; a routine can yield it to wait.</summary>
public sealed class SceneLoad : IWaitCondition
{
    internal SceneLoad(string name) => SceneName = name;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public bool KeepWaiting => !IsDone;
}
