namespace Hopscape.Engine;

/// <summary>Options a host or a test sets when it creates a runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests want the failure).</summary>
    public bool RethrowCallbackErrors { get; init; }
    public int RandomSeed { get; init; } = 1;
    public Logger? Logger { get; init; }
}
