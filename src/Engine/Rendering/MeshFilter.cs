using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

/// <summary>Holds the mesh of its object; a <see cref="MeshRenderer"/> without a mesh of its own draws this one.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>Shared, never copied per object.</summary>
    public Mesh? Mesh { get; set; }
}
