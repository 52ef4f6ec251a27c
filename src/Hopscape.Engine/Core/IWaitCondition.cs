namespace Hopscape.Engine;

/// <summary>Anything a routine can wait on; checked once per frame in the routine phase.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
