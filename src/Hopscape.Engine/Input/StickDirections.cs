namespace Hopscape.Engine.Input;

/// <summary>Directions of the left stick an action can be bound to (leaning past <see cref="InputService.StickThreshold"/>).</summary>
[Flags]
public enum StickDirections { None = 0, Left = 1, Right = 2, Up = 4, Down = 8 }
