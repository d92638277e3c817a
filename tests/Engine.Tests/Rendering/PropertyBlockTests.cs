/*
 * Checks how property block values and immediate draws end up in the frame's draw records, without
 * opening a window. Each test builds a scene through RenderScenes.Load, which runs one frame, and
 * then reads host.Frame(). Renderers take a block through SetPropertyBlock, while DrawEveryFrame
 * and Immediate submit draws with Graphics.DrawMesh from OnFrame. Tests that change something
 * after loading must run another frame before the records show it.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class PropertyBlockTests
{
    [Fact]
    public void ARenderersBlockReachesItsOwnDrawsOnly()
    {
        // Both renderers share this one material, so a block value that leaked into it would show
        // up in the plain box's draw as well.
        var shared = new Material(name: "Paint") { Color = Color.White };
        var stripes = Texture.Checker(4, 4, 1, Color.Black, Color.White);
        var host = RenderScenes.Load(s =>
        {
            var tinted = s.AddRenderer("Tinted", MeshBuilder.Box(Vector3.One), shared);
            s.AddRenderer("Plain", MeshBuilder.Box(Vector3.One), shared);
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", Color.Red);
            block.SetTexture("_MainTex", stripes);
            block.SetVector("_MainTex_ST", new Vector4(2, 2, 0.5f, 0));
            tinted.SetPropertyBlock(block);
            block.SetColor("_Color", Color.Green); // the renderer kept a copy
        });

        var draws = host.Frame().Draws.ToDictionary(d => d.Renderer!.Name);
        Assert.Equal(Color.Red, draws["Tinted"].EffectiveColor);
        Assert.Same(stripes, draws["Tinted"].EffectiveMainTexture);
        Assert.Equal(new Vector4(2, 2, 0.5f, 0), draws["Tinted"].EffectiveMainTextureTransform);
        Assert.Equal(Color.White, draws["Plain"].EffectiveColor);
        Assert.Null(draws["Plain"].EffectiveMainTexture);
        // The plain box has no block, so its transform is a tiling of 1 by 1 with no offset, which
        // leaves texture coordinates as they are.
        Assert.Equal(new Vector4(1, 1, 0, 0), draws["Plain"].EffectiveMainTextureTransform);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void OneBlockReusedForSeveralImmediateDrawsGivesEachItsOwnValues()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var material = new Material(Shader.Custom("Particles", null, null));
        var host = RenderScenes.Load(s => s.Create("Emitter").AddComponent(new DrawEveryFrame(mesh, material)));

        var offsets = host.Frame().Draws.Select(d => d.GetFloat("_IdOffset")).ToArray();
        // The drawer sets i * Step before each of its four draws: 0, 2730, 2 * 2730 = 5460 and 3 *
        // 2730 = 8190. If the draws shared the live block, they would all show the last value,
        // 8190.
        Assert.Equal([0f, 2730f, 5460f, 8190f], offsets);
        // The material still answers 0, so the offsets come from the values stored with each draw
        // and not from writes to the shared material.
        Assert.All(host.Frame().Draws, d => Assert.Equal(0f, d.Material.GetFloat("_IdOffset")));
    }

    [Fact]
    public void AnImmediateDrawMadeAgainKeepsItsRecordButShowsTheNewPoseAndValues()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var material = new Material(Shader.Custom("Particles", null, null));
        var drawer = new DrawEveryFrame(mesh, material);
        SceneObject emitter = null!;
        var host = RenderScenes.Load(s => emitter = s.Create("Emitter").AddComponent(drawer).SceneObject);
        // Copied to an array so that the first frame's records can still be compared after the
        // next frame has run.
        var first = host.Frame().Draws.ToArray();

        emitter.Transform.Position = new Vector3(3, 0, 0);
        drawer.Step = 100; // the first draw's value stays 0, the others change
        host.RunFrame();
        var second = host.Frame().Draws.ToArray();

        // The first draw sets 0 * 100 = 0, the same value as 0 * 2730 before, and its record is
        // the same object again even though its pose has moved.
        Assert.Same(first[0], second[0]);
        Assert.All(second, d => Assert.Equal(new Vector3(3, 0, 0), d.World.Translation));
        Assert.Equal([0f, 100f, 200f, 300f], second.Select(d => d.GetFloat("_IdOffset")));
        // The later draws went from 2730, 5460 and 8190 to 100, 200 and 300, and their records are
        // not among those of the first frame.
        Assert.All(second.Skip(1), d => Assert.DoesNotContain(d, first));
    }

    [Fact]
    public void ImmediateDrawsLastForTheFrameTheyWereMadeIn()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var material = new Material();
        var drawer = new DrawEveryFrame(mesh, material) { Draws = 1 };
        var host = RenderScenes.Load(s => s.Create("Emitter").AddComponent(drawer));
        Assert.Single(host.Frame().Draws);

        // A disabled component gets no OnFrame call, so nothing submits the mesh again and the
        // next frame must come out empty.
        drawer.Enabled = false;
        host.RunFrame();
        Assert.Empty(host.Frame().Draws);
    }

    [Fact]
    public void DrawsMeantForOneCameraOrLayerReachOnlyTheCamerasThatSeeThem()
    {
        Camera main = null!, second = null!;
        var mesh = MeshBuilder.Box(Vector3.One);
        var host = RenderScenes.Load(s =>
        {
            main = s.AddCamera("Main", new Vector3(0, 0, 10), Vector3.Zero, Camera.MainCameraTag);
            second = s.AddCamera("Second", new Vector3(0, 0, -10), Vector3.Zero);
            // The mask has every bit set but bit 5, so this camera sees the default layer and
            // skips what is drawn on layer 5.
            second.CullingMask = ~(1 << 5);
            s.Create("Drawer").AddComponent(new Immediate(rt =>
            {
                Graphics.DrawMesh(rt, mesh, Vector3.Zero, Quaternion.Identity, new Material(name: "for main"), camera: Camera.FindMain(rt));
                Graphics.DrawMesh(rt, mesh, Vector3.Zero, Quaternion.Identity, new Material(name: "layer 5"), layer: 5);
                Graphics.DrawMesh(rt, mesh, Vector3.Zero, Quaternion.Identity, new Material(name: "everyone"));
            }));
        });

        // The main camera sees the three draws in the order they were submitted. The second loses
        // one to the camera argument and one to its culling mask.
        Assert.Equal(["for main", "layer 5", "everyone"], host.Frame().DrawsFor(main).Select(d => d.Material.Name));
        Assert.Equal(["everyone"], host.Frame().DrawsFor(second).Select(d => d.Material.Name));
    }

    /// <summary>Draws its mesh a few times a frame through one reused block, as the particle controller does.</summary>
    private sealed class DrawEveryFrame(Mesh mesh, Material material) : Component
    {
        private readonly MaterialPropertyBlock _block = new();

        public int Draws { get; set; } = 4;

        public int Step { get; set; } = 2730;

        /// <summary>
        /// One block is overwritten between draws on purpose: a draw has to take the values at the
        /// time of the call, or the earlier ones would change with it.
        /// </summary>
        protected internal override void OnFrame()
        {
            for (var i = 0; i < Draws; i++)
            {
                _block.SetFloat("_IdOffset", i * Step);
                Graphics.DrawMesh(Runtime, mesh, Transform.Position, Transform.Rotation, material, 0, null, 0, _block);
            }
        }
    }

    /// <summary>
    /// Lets a test state its draws inline; the delegate runs again in each frame while the
    /// component is enabled.
    /// </summary>
    private sealed class Immediate(Action<EngineRuntime> draw) : Component
    {
        protected internal override void OnFrame() => draw(Runtime);
    }
}
