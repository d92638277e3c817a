using System.Numerics;
using DriveDash.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace DriveDash.Engine.Physics2D;

/// <summary>
/// A shape of the 2D world, given in its object's own coordinates (x, y; z is ignored). It
/// belongs to the <see cref="RigidBody2D"/> on its object or its nearest ancestor; without one it
/// is static where its object is, and follows the object when game code moves it. A trigger
/// takes part in no contact. It joins the world when its object is active in a scene and leaves
/// it while inactive or once destroyed; changing a size or a point rebuilds its shape before the next step.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    }

    /// <summary>Coulomb friction; a contact mixes the two values (square root of the product).</summary>
    public float Friction
    {
        get;
        set
        {
            field = Math.Max(0, value);
            Changed();
        }
    } = 0.4f;

    /// <summary>Bounciness from 0 to 1; a contact uses the larger of the two values.</summary>
    public float Restitution
    {
        get;
        set
        {
            field = Math.Clamp(value, 0, 1);
            Changed();
        }
    }

    /// <summary>kg per square unit, which gives a dynamic body its mass.</summary>
    public float Density
    {
        get;
        set
        {
            field = Math.Max(0, value);
            Changed();
        }
    } = 1f;

    /// <summary>The active body on this object or its nearest ancestor; null for a static collider.</summary>
    public RigidBody2D? AttachedRigidBody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<RigidBody2D>() is { } rb)
                    return rb.IsActiveAndEnabled ? rb : null;
            }
            return null;
        }
    }

    /// <summary>True while its shape is part of the simulation (after a change: from the next step on).</summary>
    public bool IsSimulated => Fixture is not null;

    internal PhysicsWorld2D? World { get; private set; }

    internal nkast.Aether.Physics2D.Dynamics.Fixture? Fixture { get; set; }

    protected void Changed()
    {
        if (World is not null)
            PhysicsWorld2D.Rebuild(this);
    }

    protected internal sealed override void OnSceneLoad()
    {
        World = PhysicsWorld2D.Of(Runtime);
        World.Register(this);
    }

    protected internal sealed override void OnEnd() => World?.Unregister(this);

    /// <summary>The shape in its body's coordinates (<paramref name="toBody"/> maps this object's), or null for none.</summary>
    internal abstract Shape? CreateShape(Matrix4x4 toBody);

    private protected static NVector2 Map(NVector2 local, Matrix4x4 toBody)
    {
        var p = Vector3.Transform(new Vector3(local, 0), toBody);
        return new NVector2(p.X, p.Y);
    }

    private protected static Vector2 ToAether(NVector2 v) => new(v.X, v.Y);
}

/// <summary>A disc of <see cref="Radius"/> around <see cref="Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius
    {
        get;
        set
        {
            field = Math.Max(0.001f, value);
            Changed();
        }
    } = 0.5f;

    public NVector2 Offset
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    }

    internal override Shape CreateShape(Matrix4x4 toBody)
    {
        var centre = Map(Offset, toBody);
        var origin = Map(NVector2.Zero, toBody);
        var scale = MathF.Max((Map(NVector2.UnitX, toBody) - origin).Length(), (Map(NVector2.UnitY, toBody) - origin).Length());
        return new CircleShape(Radius * scale, Density) { Position = ToAether(centre) };
    }
}

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public NVector2 Size
    {
        get;
        set
        {
            field = NVector2.Max(value, new NVector2(0.001f));
            Changed();
        }
    } = NVector2.One;

    public NVector2 Offset
    {
        get;
        set
        {
            field = value;
            Changed();
        }
    }

    internal override Shape CreateShape(Matrix4x4 toBody)
    {
        var h = Size / 2;
        var corners = new Vertices(4);
        foreach (var c in new[] { new NVector2(-h.X, -h.Y), new NVector2(h.X, -h.Y), new NVector2(h.X, h.Y), new NVector2(-h.X, h.Y) })
            corners.Add(ToAether(Map(Offset + c, toBody)));
        corners.ForceCounterClockWise();
        return new PolygonShape(corners, Density);
    }
}
