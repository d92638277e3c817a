/*
 * Shoots at boxes with a scripted pointer and checks which of them TouchToShoot kicks, how fast
 * they go and what material they end up with. The constructor loads a scene with a camera, a
 * static wall and the shooter, and Body adds rigid bodies to it afterwards. A test projects a
 * world point to a pixel, taps there, and compares the body's velocity with the camera ray through
 * the same pixel. The camera never moves, so that ray can be worked out before or after the shot.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Tests.Behaviours;

public sealed class TouchToShootTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly ScriptedInput _input = new();
    private readonly Material _hit = new(Shader.Lit, "Hit");
    private readonly Material _plain = new(Shader.Lit, "Plain");
    private Camera _camera = null!;
    private TouchToShoot _shooter = null!;
    private SceneObject _wall = null!;

    /// <summary>
    /// xUnit makes a new instance for each test, so the scene, the input script and the hit count
    /// start afresh. The builder sets the camera, wall and shooter fields while LoadSceneNow runs,
    /// so nothing may use them earlier.
    /// </summary>
    public TouchToShootTests()
    {
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _host.Runtime.Input.Source = _input;
        _host.Runtime.Scenes.Register("Props", scene =>
        {
            var cam = scene.Create("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 0, 10);
            _camera = cam.AddComponent<Camera>();
            _wall = scene.Create("Wall");
            _wall.Transform.Position = new Vector3(4, 0, 0);
            _wall.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            _wall.AddComponent<MeshRenderer>().SharedMaterial = _plain;
            _shooter = scene.Create("Shooter").AddComponent<TouchToShoot>();
            _shooter.hitMaterial = _hit;
        });
        _host.Runtime.LoadSceneNow("Props");
        _host.RunFrame();
    }

    /// <summary>A floating box (no gravity, so velocities read exactly) with a renderer.</summary>
    private RigidBody Body(Vector3 at, float mass, bool colliderOnAChild = false)
    {
        var scene = _host.Runtime.Scenes.Active!;
        var obj = scene.Create($"Body {mass}");
        obj.Transform.Position = at;
        obj.AddComponent<MeshRenderer>().SharedMaterial = _plain;
        // With the collider on a child, the ray meets an object that has no rigid body of its own,
        // although its parent has one.
        var colliderOn = colliderOnAChild ? scene.Create("Child collider", obj.Transform) : obj;
        colliderOn.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = obj.AddComponent(new RigidBody { Mass = mass, UseGravity = false });
        _host.RunFrame();
        return body;
    }

    private Vector2 PixelOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Vector3 RayThrough(Vector2 pixel) => _camera.ScreenPointToRay(pixel).Direction;

    /// <summary>
    /// The extra frames let the scripted click play out, so its effect can be read and a second tap
    /// counts as a new press.
    /// </summary>
    private void Tap(Vector2 pixel)
    {
        _input.Click(pixel);
        _host.RunFrames(3);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void HoldingThePointerDownShootsOnceWithAVelocityChangeOfFiftyAlongTheRayAndTheHitMaterial()
    {
        var body = Body(new Vector3(0, 0, 0), 5);
        var pixel = PixelOf(Vector3.Zero);

        // No later step releases the pointer, so it stays down for the ten frames, and a single
        // hit shows that holding does not repeat the shot.
        _input.Then(s =>
        {
            s.Pointer = pixel;
            s.PrimaryHeld = true;
        });
        _host.RunFrames(10);

        Assert.Equal(1, _shooter.Hits);
        // The mass is 5, so a kick applied as an impulse would give only a fifth of this speed.
        AssertClose(RayThrough(pixel) * TouchToShoot.Kick, body.Velocity);
        Assert.Same(_hit, body.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void TheSkyAStaticColliderAndACollidersParentBodyAreNotShot()
    {
        var parent = Body(new Vector3(-4, 0, 0), 5, colliderOnAChild: true);

        // This pixel lies in the middle column, where x is 0. The wall spans x 3 to 5 and the
        // child collider -4.5 to -3.5, so the ray passes between them.
        Tap(new Vector2(640, 20));
        Tap(PixelOf(_wall.Transform.Position));
        Tap(PixelOf(parent.Transform.Position));

        Assert.Equal(0, _shooter.Hits);
        Assert.Equal(Vector3.Zero, parent.Velocity);
        Assert.Same(_plain, _wall.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(_plain, parent.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void TwoTapsAddTwoVelocityChangesAlongTheirRays()
    {
        var body = Body(new Vector3(0, 0, -20), 5);
        var first = PixelOf(body.Transform.Position);
        Tap(first);
        // The first kick has already carried the body away, so its pixel is worked out again.
        // Three pixels of offset make the second ray differ from the first, so the expected
        // velocity is a sum of two directions.
        var second = PixelOf(body.Transform.Position) + new Vector2(0, -3);
        Tap(second);

        Assert.Equal(2, _shooter.Hits);
        AssertClose((RayThrough(first) + RayThrough(second)) * TouchToShoot.Kick, body.Velocity, 0.1f);
    }

    [Fact]
    public void ALightAndAHeavyBodyTappedAlikeGainTheSameVelocityChangeAndAnOffCentreHitSpins()
    {
        // The masses differ by a factor of 1000, so any dependence on mass would show at once in
        // the velocities.
        var light = Body(new Vector3(-2, 0, 0), 0.5f);
        var heavy = Body(new Vector3(2, 0, 0), 500f);
        // 0.35 stays within the box's half height of 0.5, so the ray still hits, but far enough
        // from the centre to turn the body.
        var offCentre = new Vector3(0, 0.35f, 0);

        var lightPixel = PixelOf(light.Transform.Position + offCentre);
        Tap(lightPixel);
        var heavyPixel = PixelOf(heavy.Transform.Position + offCentre);
        Tap(heavyPixel);

        AssertClose(RayThrough(lightPixel) * TouchToShoot.Kick, light.Velocity);
        AssertClose(RayThrough(heavyPixel) * TouchToShoot.Kick, heavy.Velocity);
        Assert.True(light.AngularVelocity.Length() > 1f, $"spin {light.AngularVelocity}");
        Assert.True(heavy.AngularVelocity.Length() > 1f, $"spin {heavy.AngularVelocity}");
    }
}
