using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>What a pointer handler is told. Positions are virtual-screen pixels (y down).</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public bool IsMouse { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The pointer is pressed (a finger on the glass, the left mouse button held).</summary>
    public bool IsDown { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Where the pointer is in the world, through the main camera (world events only).</summary>
    public Vector2 WorldPosition { get; internal set; }
    /// <summary>The object that received the press of this pointer, if any.</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>The object under the pointer.</summary>
    public GameObject? Hovered { get; internal set; }
    /// <summary>A handler may clear this on press so dragging starts with the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
}
