/*
 * Checks the scaling, rotating and texture-scrolling behaviours by running them for a known time
 * and comparing the result. `Place` builds a scene with one object holding the component under
 * test, and the tests then advance the host themselves. Frames last 0.02 s, so 50 of them make a
 * second, and the frame counts below depend on that step.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Tests.Behaviours;

public sealed class AnimatedPropsTests
{
    private readonly HeadlessHost _host = new(0.02f);

    /// <summary>
    /// `prepare` runs before the component is added, for whatever it should find on the object, and
    /// `tune` runs after, to set its fields. No frame is run here, so the first `RunFrame` in a
    /// test is the component's first.
    /// </summary>
    private T Place<T>(Action<SceneObject>? prepare = null, Action<T>? tune = null)
        where T : Component, new()
    {
        T component = null!;
        _host.Runtime.Scenes.Register("Props", scene =>
        {
            var obj = scene.Create("Prop");
            prepare?.Invoke(obj);
            component = obj.AddComponent<T>();
            tune?.Invoke(component);
        });
        _host.Runtime.LoadSceneNow("Props");
        return component;
    }

    [Fact]
    public void WithTheInitialValuesTheObjectStartsAtThreeTimesShrinksToOneAndThenPulsesBetweenOneAndTwo()
    {
        var scaling = Place<ScalingObject>();
        _host.RunFrame();

        // The first frame finds the scale at its 3× target already and aims at 2×.
        Assert.Equal(new Vector3(3), scaling.Transform.LocalScale);
        Assert.Equal(2, scaling.currScale);
        Assert.Equal(new Vector3(2), scaling.targetScale);

        // Records the aim when it changes, so the list shows the sequence of targets whatever
        // number of frames each takes.
        List<float> aims = [scaling.currScale];
        var biggestAfterShrinking = 0f;
        for (var i = 0; i < 1000; i++)
        {
            _host.RunFrame();
            if (aims[^1] != scaling.currScale)
                aims.Add(scaling.currScale);
            // A third entry means the object has been aiming at 1 and has turned to 2 again, so
            // the initial 3× no longer counts towards the maximum.
            if (aims.Count > 2)
                biggestAfterShrinking = MathF.Max(biggestAfterShrinking, scaling.Transform.LocalScale.X);
        }
        Assert.Equal([2, 1, 2, 1, 2, 1, 2, 1, 2], aims.Take(9));
        // The lower bound shows that the pulse really reaches 2, the upper that it doesn't
        // overshoot beyond rounding.
        Assert.InRange(biggestAfterShrinking, 1.99f, 2.0001f);
    }

    [Fact]
    public void WithMinSizeTwoItStaysAtTwiceItsBaseScaleOnceShrunk()
    {
        var baseScale = new Vector3(2, 1, 0.5f);
        var scaling = Place<ScalingObject>(o => o.Transform.LocalScale = baseScale, s => s.minSize = 2);
        // 500 frames, after which the scale should rest at (4, 2, 1), twice the uneven base on
        // each axis.
        _host.RunSeconds(10);

        Assert.Equal(baseScale, scaling.baseScale);
        Assert.Equal(2, scaling.currScale);
        Assert.True(Vector3.Distance(baseScale * 2, scaling.Transform.LocalScale) < 1e-5f, $"scale {scaling.Transform.LocalScale}");
    }

    [Fact]
    public void WithStartSizeOneItAimsAtZeroIsHeldAtTheMinimumAndGrowsFirst()
    {
        var scaling = Place<ScalingObject>(tune: s => s.startSize = 1);
        _host.RunFrame();
        // Starting at 1, the next step down would be 0; the aim is already 2 after one frame, so
        // the object grows instead of vanishing.
        Assert.Equal(2, scaling.currScale);

        _host.RunFrames(10);
        Assert.True(scaling.Transform.LocalScale.X > 1.2f, $"scale {scaling.Transform.LocalScale}");
    }

    [Theory]
    [InlineData(90, 1)]
    [InlineData(-90, -1)]
    public void RotateObjectTurnsAboutTheWorldXAxisNotItsOwn(int degreesPerSecond, int upEndsAlongZ)
    {
        // Turned a quarter about up first, its own X axis lies along world Z.
        var rotate = Place<RotateObject>(
            o => o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
            r => r.RotationSpeed = degreesPerSecond);
        // One second, so the turn is exactly 90 degrees either way.
        _host.RunFrames(50);

        var up = rotate.Transform.Up;
        Assert.True(Vector3.Distance(new Vector3(0, 0, upEndsAlongZ), up) < 1e-3f, $"up is {up}");
        // The quarter turn left the object's right at (0, 0, −1). A turn about world X carries it
        // to ±Y, whereas a turn about its own X axis would leave it where it was.
        Assert.True(Vector3.Distance(new Vector3(0, upEndsAlongZ, 0), rotate.Transform.Right) < 1e-3f, $"right is {rotate.Transform.Right}");
    }

    [Fact]
    public void MoveShaderOffsetScrollsItsOwnCopyOfTheMaterialToMinusTwoAfterFourSeconds()
    {
        var shared = new Material(Shader.Unlit, "Lava") { MainTexture = Texture.Solid(2, 2, Color.White) };
        var scroll = Place<MoveShaderOffset>(o =>
        {
            // Added in `prepare` so that the renderer is already on the object when the scrolling
            // component arrives.
            o.AddComponent<MeshRenderer>().SharedMaterial = shared;
        });
        _host.RunFrames(200);

        // 200 frames of 0.02 s; an offset of −2 after 4 s means −0.5 per second.
        Assert.Equal(4, _host.Runtime.Time.Time, 1e-4);
        var offset = scroll.rend!.Material!.MainTextureOffset;
        Assert.True(Vector2.Distance(new Vector2(-2, 0), offset) < 1e-4f, $"offset {offset}");
        // The shared material must stay untouched, or other objects using it would scroll too.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);

        _host.RunFrames(200);
        Assert.True(Vector2.Distance(new Vector2(-4, 0), scroll.rend.Material!.MainTextureOffset) < 1e-4f, "the offset is absolute and not wrapped");
    }
}
