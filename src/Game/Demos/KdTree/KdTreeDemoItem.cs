using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Demos.KdTree;

/// <summary>One wandering item: where it heads, how fast, and how it bobs.</summary>
public sealed class KdTreeDemoItem : Component
{
    public float Heading { get; set; }

    public float Speed { get; set; }

    public float Phase { get; set; }

    public float BaseHeight { get; set; }

    /// <summary>The frame in which the last search visited this item.</summary>
    internal long VisitedFrame { get; set; } = -1;
}
