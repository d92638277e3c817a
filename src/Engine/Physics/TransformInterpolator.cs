using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Physics;

/// <summary>
/// Smooths an object that code moves in physics steps, such as a camera that follows a car from its
/// physics step. Physics steps (and the code in them) see the pose the steps set; after the frame's
/// steps, the frame steps and drawing see the pose between the last two steps' poses by
/// <see cref="GameTime.FixedStepFraction"/>, as for a <see cref="RigidBody"/> with
/// <see cref="RigidBody.Interpolate"/>. A move made outside physics steps (in a frame step, a
/// delayed call, a scene set-up) is taken at once, without smearing. Objects with a rigid body use
/// <see cref="RigidBody.Interpolate"/> instead.
/// </summary>
public sealed class TransformInterpolator : Component
{
    private PhysicsWorld? _world;
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _stepPosition;
    private Quaternion _stepRotation = Quaternion.Identity;
    private Vector3 _shownPosition;
    private Quaternion _shownRotation = Quaternion.Identity;
    private bool _showsInterpolated;
    private bool _stale = true;

    protected internal override void OnSceneLoad()
    {
        _world = PhysicsWorld.Of(Runtime);
        _world.Register(this);
    }

    protected internal override void OnEnd() => _world?.Unregister(this);

    /// <summary>Frame start: the last step's pose goes back in, unless the object was moved since it was shown.</summary>
    internal void ShowStepPose()
    {
        if (!IsActiveAndEnabled)
        {
            _stale = true;
            return;
        }
        var t = Transform;
        var expectedPosition = _showsInterpolated ? _shownPosition : _stepPosition;
        var expectedRotation = _showsInterpolated ? _shownRotation : _stepRotation;
        _showsInterpolated = false;
        if (_stale || t.Position != expectedPosition || t.Rotation != expectedRotation)
        {
            Restart();
            return;
        }
        t.Rotation = _stepRotation;
        t.Position = _stepPosition;
    }

    /// <summary>After each physics step: what the step left becomes the newest pose.</summary>
    internal void RecordStepPose()
    {
        if (!IsActiveAndEnabled)
        {
            _stale = true;
            return;
        }
        if (_stale)
            Restart();
        _previousPosition = _stepPosition;
        _previousRotation = _stepRotation;
        _stepPosition = Transform.Position;
        _stepRotation = Transform.Rotation;
    }

    internal void ShowInterpolatedPose(float fraction)
    {
        if (_stale || !IsActiveAndEnabled || (_previousPosition == _stepPosition && _previousRotation == _stepRotation))
            return;
        var t = Transform;
        t.Rotation = Quaternion.Slerp(_previousRotation, _stepRotation, fraction);
        t.Position = Vector3.Lerp(_previousPosition, _stepPosition, fraction);
        _shownPosition = t.Position;
        _shownRotation = t.Rotation;
        _showsInterpolated = true;
    }

    /// <summary>Starts afresh from where the object is now.</summary>
    private void Restart()
    {
        _stale = false;
        _previousPosition = _stepPosition = Transform.Position;
        _previousRotation = _stepRotation = Transform.Rotation;
    }
}
