using System.Numerics;

namespace DriveDash.Engine.Physics;

/// <summary>Poses between the scene and the simulation: teleports in, simulated poses out, interpolated poses shown between steps.</summary>
public sealed partial class PhysicsWorld
{
    private static void SetPose(Actor actor)
    {
        var t = actor.Object.Transform;
        actor.SyncedWorldVersion = t.WorldVersion;
        var p = t.Position;
        var r = t.Rotation;
        var com = actor.ScaledCenterOfMass;
        actor.Body.Position = p + Vector3.Transform(com, r);
        actor.Body.Orientation = r;
        actor.SyncedPosition = p;
        actor.SyncedRotation = r;
        actor.SyncedCenterOfMass = com;
        actor.PulledPosition = actor.Body.Position;
        actor.PulledOrientation = actor.Body.Orientation;
        // Placed anew: interpolation starts here, so nothing is drawn between the old place and the new.
        actor.PreviousPosition = actor.PulledPosition;
        actor.PreviousOrientation = actor.PulledOrientation;
        actor.ShowsInterpolated = false;
    }

    /// <summary>A transform that moved since the last sync teleports its body.</summary>
    private static void PushPose(Actor actor)
    {
        var t = actor.Object.Transform;
        // A transform that has not changed since the last sync cannot have moved: no pose to compare.
        var version = t.WorldVersion;
        if (version == actor.SyncedWorldVersion && (actor.Component is null || actor.ScaledCenterOfMass == actor.SyncedCenterOfMass))
            return;
        if (t.Position == actor.SyncedPosition && t.Rotation == actor.SyncedRotation
            && actor.ScaledCenterOfMass == actor.SyncedCenterOfMass)
        {
            actor.SyncedWorldVersion = version;
            return;
        }
        SetPose(actor);
        actor.Teleported = true;
    }

    private void PullPoses()
    {
        foreach (var a in _actors)
        {
            if (a.Component is null)
                continue;
            Vector3 pos = a.Body.Position;
            Quaternion ori = a.Body.Orientation;
            if (pos == a.PulledPosition && ori == a.PulledOrientation)
                continue;
            a.PulledPosition = pos;
            a.PulledOrientation = ori;
            WriteTransform(a, pos, ori);
        }
    }

    /// <summary>Puts a body's centre-of-mass pose into its object's transform, as the world's own write.</summary>
    private static void WriteTransform(Actor a, Vector3 centre, Quaternion orientation)
    {
        var t = a.Object.Transform;
        t.Rotation = orientation;
        t.Position = centre - Vector3.Transform(a.SyncedCenterOfMass, orientation);
        a.SyncedPosition = t.Position;
        a.SyncedRotation = t.Rotation;
    }

    /// <summary>Between steps, a moving interpolated body is shown <paramref name="fraction"/> of the way from its previous step's pose to its current one.</summary>
    private static void ShowInterpolatedPose(Actor a, float fraction)
    {
        if (a.Component is not { Interpolate: true } || !a.IsDynamic)
            return;
        Vector3 pos = a.Body.Position;
        Quaternion ori = a.Body.Orientation;
        if (pos == a.PreviousPosition && ori == a.PreviousOrientation)
            return;
        WriteTransform(a, Vector3.Lerp(a.PreviousPosition, pos, fraction), Quaternion.Slerp(a.PreviousOrientation, ori, fraction));
        a.ShowsInterpolated = true;
    }

    /// <summary>Puts the simulated pose back over the interpolated one, unless game code has moved the transform since.</summary>
    private static void ShowSimulatedPose(Actor a)
    {
        a.ShowsInterpolated = false;
        var t = a.Object.Transform;
        if (t.Position == a.SyncedPosition && t.Rotation == a.SyncedRotation)
            WriteTransform(a, a.Body.Position, a.Body.Orientation);
    }
}
