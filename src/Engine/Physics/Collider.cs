using System.Numerics;
using DriveDash.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DriveDash.Engine.Physics;

/// <summary>
/// A shape that takes part in physics; a trigger reports overlaps instead of colliding.
/// A collider belongs to the <see cref="RigidBody"/> on its object or its nearest ancestor
/// (several colliders make one compound body); without one it is static. Sizes are in the
/// object's local units, so the object's scale scales the shape. It joins the physics world
/// when its object is active in a scene and leaves it while inactive or once destroyed.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True: reports trigger entry and exit, no physical response.</summary>
    public bool IsTrigger
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            Changed();
        }
    }

    /// <summary>Coulomb friction; a contact uses the larger value of the two bodies.</summary>
    public float Friction
    {
        get;
        set
        {
            field = Math.Max(0, value);
            Changed();
        }
    } = 0.5f;

    /// <summary>Bounciness from 0 to 1; a contact uses the larger value of the two bodies.</summary>
    public float Restitution
    {
        get;
        set
        {
            field = Math.Clamp(value, 0, 1);
            Changed();
        }
    }

    /// <summary>The body on this object or on its nearest ancestor that has one; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    // ---- the physics world's bookkeeping ----

    internal PhysicsWorld? World { get; private set; }

    internal Actor? Actor { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    internal int Version { get; private set; }

    internal int BuiltVersion { get; set; } = -1;

    internal Matrix4x4 BuiltMatrix { get; set; }

    /// <summary>The transform's <see cref="Transform.WorldVersion"/> when the world last checked this collider's frame in its body.</summary>
    internal int CheckedWorldVersion { get; set; } = -1;

    /// <summary>The body's centre of mass then.</summary>
    internal Vector3 CheckedCenterOfMass { get; set; }

    internal bool BuiltTrigger { get; set; }

    /// <summary>False for shapes that carry no mass (triangles).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>
    /// Adds this collider's shapes, expressed in its body's frame: <paramref name="toBody"/>
    /// maps this object's local points to the body frame (origin at the centre of mass).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 toBody);

    /// <summary>Call when a property that shapes the collider changes.</summary>
    protected void Changed()
    {
        Version++;
        World?.MarkDirty();
    }

    protected internal sealed override void OnSceneLoad()
    {
        World = PhysicsWorld.Of(Runtime);
        World.Register(this);
    }

    protected internal sealed override void OnEnd() => World?.Unregister(this);

    /// <summary>
    /// Wraps a shape built around its own origin so that its local point <paramref name="center"/>
    /// lands where <paramref name="toBody"/> puts it, with <paramref name="toBody"/>'s rotation and
    /// scale (and <paramref name="orient"/> applied first).
    /// </summary>
    private protected static RigidBodyShape Place(RigidBodyShape shape, Vector3 center, Matrix4x4 toBody, Matrix4x4? orient = null)
    {
        var translation = Vector3.Transform(center, toBody);
        var linear = toBody with { M41 = 0, M42 = 0, M43 = 0 };
        if (orient is Matrix4x4 o)
            linear = o * linear;
        if (IsIdentity(linear))
            return translation.LengthSquared() < 1e-12f ? shape : new TransformedShape(shape, translation);
        // System.Numerics maps row vectors (p * M); Jitter maps column vectors (M * p): transpose.
        var j = new JMatrix(
            linear.M11, linear.M21, linear.M31,
            linear.M12, linear.M22, linear.M32,
            linear.M13, linear.M23, linear.M33);
        return new TransformedShape(shape, translation, j);
    }

    /// <summary>The scale along each axis when <paramref name="m"/> only scales (no rotation); otherwise null.</summary>
    private protected static Vector3? PureScale(Matrix4x4 m)
    {
        const float Eps = 1e-6f;
        if (MathF.Abs(m.M12) > Eps || MathF.Abs(m.M13) > Eps || MathF.Abs(m.M21) > Eps
            || MathF.Abs(m.M23) > Eps || MathF.Abs(m.M31) > Eps || MathF.Abs(m.M32) > Eps)
            return null;
        return new Vector3(m.M11, m.M22, m.M33);
    }

    /// <summary>
    /// Places a shape whose size already has <paramref name="toBody"/>'s scale baked in (only valid
    /// when <see cref="PureScale"/> is not null): its centre goes where <paramref name="toBody"/>
    /// puts <paramref name="center"/>, and the scale is not applied again.
    /// </summary>
    private protected static RigidBodyShape PlaceScaled(RigidBodyShape shape, Vector3 center, Matrix4x4 toBody)
    {
        var at = Vector3.Transform(center, toBody);
        return Place(shape, Vector3.Zero, toBody with { M11 = 1, M22 = 1, M33 = 1, M41 = at.X, M42 = at.Y, M43 = at.Z });
    }

    private static bool IsIdentity(Matrix4x4 m)
    {
        const float Eps = 1e-6f;
        return MathF.Abs(m.M11 - 1) < Eps && MathF.Abs(m.M22 - 1) < Eps && MathF.Abs(m.M33 - 1) < Eps
            && MathF.Abs(m.M12) < Eps && MathF.Abs(m.M13) < Eps && MathF.Abs(m.M21) < Eps
            && MathF.Abs(m.M23) < Eps && MathF.Abs(m.M31) < Eps && MathF.Abs(m.M32) < Eps;
    }
}

/// <summary>A box of full extents <see cref="Size"/> around <see cref="Center"/>, in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size
    {
        get;
        set
        {
            field = Vector3.Max(value, new Vector3(1e-4f));
            Changed();
        }
    } = Vector3.One;

    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 toBody)
    {
        // A scale without rotation is baked into the box itself, which keeps the plain box's exact collision.
        if (PureScale(toBody) is Vector3 s)
        {
            shapes.Add(PlaceScaled(new BoxShape(Vector3.Abs(Size * s)), Center, toBody));
            return;
        }
        shapes.Add(Place(new BoxShape(Size), Center, toBody));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, in local units.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get;
        set
        {
            field = Math.Max(1e-4f, value);
            Changed();
        }
    } = 0.5f;

    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 toBody)
    {
        if (PureScale(toBody) is Vector3 s && MathF.Abs(MathF.Abs(s.X) - MathF.Abs(s.Y)) < 1e-6f && MathF.Abs(MathF.Abs(s.X) - MathF.Abs(s.Z)) < 1e-6f)
        {
            shapes.Add(PlaceScaled(new SphereShape(Radius * MathF.Abs(s.X)), Center, toBody));
            return;
        }
        shapes.Add(Place(new SphereShape(Radius), Center, toBody));
    }
}

public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (end caps included) along
/// <see cref="Direction"/>, around <see cref="Center"/>, in local units.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius
    {
        get;
        set
        {
            field = Math.Max(1e-4f, value);
            Changed();
        }
    } = 0.5f;

    public float Height
    {
        get;
        set
        {
            field = Math.Max(0, value);
            Changed();
        }
    } = 2f;

    public CapsuleDirection Direction
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    } = CapsuleDirection.Y;

    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 toBody)
    {
        var shape = new CapsuleShape(Radius, Math.Max(0, Height - (2 * Radius)));
        // The physics capsule runs along local Y; turn it onto the chosen axis first.
        Matrix4x4? orient = Direction switch
        {
            CapsuleDirection.X => Matrix4x4.CreateRotationZ(MathF.PI / 2),
            CapsuleDirection.Z => Matrix4x4.CreateRotationX(MathF.PI / 2),
            _ => null,
        };
        shapes.Add(Place(shape, Center, toBody, orient));
    }
}

/// <summary>
/// A triangle mesh for track surfaces and static level geometry, from plain vertex and index
/// arrays in local units. Triangles collide on their front side only: seen from outside (from
/// above, for a road) the indices must run counter-clockwise, so that (B−A)×(C−A) points out.
/// A mesh has no volume, so on a body it adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices { get; private set; } = [];

    public int[] Indices { get; private set; } = [];

    internal override bool HasVolume => false;

    /// <summary>Sets the mesh; degenerate triangles are skipped.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"The index count ({indices.Length}) is not a multiple of 3.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"An index is outside the {vertices.Length} vertices.");
        }
        Vertices = vertices;
        Indices = indices;
        Changed();
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 toBody)
    {
        if (Indices.Length == 0)
            return;
        var transformed = new JVector[Vertices.Length];
        for (var i = 0; i < Vertices.Length; i++)
            transformed[i] = Vector3.Transform(Vertices[i], toBody);
        // A mirroring scale turns the winding inside out; swap two corners to keep the front faces.
        var indices = Indices;
        if (toBody.GetDeterminant() < 0)
        {
            indices = (int[])Indices.Clone();
            for (var i = 0; i < indices.Length; i += 3)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        var mesh = new TriangleMesh(transformed, indices, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
