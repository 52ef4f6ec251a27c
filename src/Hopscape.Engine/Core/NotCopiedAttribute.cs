namespace Hopscape.Engine;

/// <summary>Marks a field that holds run-time state: Instantiate leaves it at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute { }
