/*
 * Checks how a renderer's material slots pair with the sub-meshes of its mesh, which reads give a
 * copy and which the live material, and what a copied material keeps. Most tests load a scene and
 * read back the draws of a frame, identifying them by material name, sub-mesh or colour. The
 * renderers share one mesh of three sub-meshes, so the cases differ in how many slots are filled
 * and how they are assigned.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class MaterialSlotTests
{
    /// <summary>
    /// Built once and shared by the renderers of these tests, which change materials but never the
    /// mesh.
    /// </summary>
    private static readonly Mesh ThreePartMesh = ThreeSubMeshes();

    [Fact]
    public void MaterialsIsACopyUntilAssignedBack()
    {
        Material a = new(name: "a"), b = new(name: "b"), c = new(name: "c"), skin = new(name: "skin");
        MeshRenderer renderer = null!;
        var host = RenderScenes.Load(s => renderer = s.AddRenderer("Rider", ThreePartMesh, a, b, c));

        var list = renderer.Materials;
        list[1] = skin;
        host.RunFrame();
        // Changing the array that was read leaves slot 1 on "b", even after another frame.
        Assert.Equal(["a", "b", "c"], host.Frame().Draws.Select(d => d.Material.Name));

        renderer.Materials = list;
        list[2] = skin; // the renderer took its own copy on assignment
        host.RunFrame();
        Assert.Equal(["a", "skin", "c"], host.Frame().Draws.Select(d => d.Material.Name));
        Assert.Equal([0, 1, 2], host.Frame().Draws.Select(d => d.SubMesh));
    }

    [Fact]
    public void SubMeshesWithoutAMaterialAreNotDrawnAndExtraSlotsDrawNothing()
    {
        var host = RenderScenes.Load(s =>
        {
            // Covers both ways to lack a material: slot 1 is null and slot 2 does not exist, so
            // just sub-mesh 0 is drawn.
            s.AddRenderer("Two slots", ThreePartMesh, new Material(name: "x"), null);
            s.AddRenderer("Four slots", ThreePartMesh, new Material(name: "p"), new Material(name: "q"), new Material(name: "r"), new Material(name: "s"));
        });
        // One draw from the first renderer and three from the second; "s" sits in slot 3, past the
        // last sub-mesh.
        Assert.Equal(["x", "p", "q", "r"], host.Frame().Draws.Select(d => d.Material.Name));
    }

    [Fact]
    public void MaterialIsAnOwnCopyMadeOnFirstReadAndSharedMaterialIsTheSlotItself()
    {
        var shared = new Material(name: "Water") { Color = Color.Blue };
        MeshRenderer first = null!, second = null!;
        var host = RenderScenes.Load(s =>
        {
            first = s.AddRenderer("First", ThreePartMesh, shared);
            second = s.AddRenderer("Second", ThreePartMesh, shared);
        });

        // This must come before Material is read: that read puts the copy into slot 0, and from
        // then on SharedMaterial returns the copy too.
        Assert.Same(shared, first.SharedMaterial);
        var own = first.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        own.MainTextureOffset = new System.Numerics.Vector2(-2, 0);
        own.Color = Color.Red;

        Assert.Equal(Color.Blue, shared.Color);
        Assert.Equal(System.Numerics.Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, second.SharedMaterial);
        host.RunFrame();
        // Both renderers started with the same material, so red then blue shows that the edit
        // reached the first renderer's draw and left the second's alone.
        var colours = host.Frame().Draws.Where(d => d.SubMesh == 0).Select(d => d.EffectiveColor).ToArray();
        Assert.Equal([Color.Red, Color.Blue], colours);
    }

    [Fact]
    public void AssigningMaterialReplacesSlotZeroOnlyAndARendererWithoutSlotsGetsOne()
    {
        Material a = new(name: "a"), b = new(name: "b"), hit = new(name: "hit");
        MeshRenderer full = null!, empty = null!;
        RenderScenes.Load(s =>
        {
            full = s.AddRenderer("Full", ThreePartMesh, a, b);
            empty = s.AddRenderer("Empty", ThreePartMesh);
        });
        // The setter stores the given material itself rather than a copy. With slots (a, b) it
        // leaves b in place; with no slots it adds one.
        full.Material = hit;
        empty.Material = hit;
        Assert.Equal([hit, b], full.Materials);
        Assert.Equal([hit], empty.Materials);
    }

    [Fact]
    public void ACopiedMaterialKeepsValuesButNotIdentity()
    {
        var texture = Texture.Solid(2, 2, Color.White);
        var source = new Material(Shader.Unlit, "Lava") { Color = Color.Red, MainTexture = texture, Transparent = true };
        source.SetTextureScale("_MainTex", new System.Numerics.Vector2(4, 2));
        source.SetFloat("_Speed", 3);

        var copy = new Material(source);
        // Both edits come after copying, so the checks on the source below show that values are
        // held separately, while shader and texture are the same objects in both.
        copy.SetFloat("_Speed", 5);
        copy.MainTextureOffset = new System.Numerics.Vector2(0.5f, 0);

        Assert.Same(Shader.Unlit, copy.Shader);
        Assert.Same(texture, copy.MainTexture);
        Assert.True(copy.Transparent);
        // The vector holds the scale in its first two numbers and the offset in the last two: (4,
        // 2) came from the source, (0.5, 0) was set on the copy.
        Assert.Equal(new System.Numerics.Vector4(4, 2, 0.5f, 0), copy.GetVector("_MainTex_ST"));
        Assert.Equal(3, source.GetFloat("_Speed"));
        Assert.Equal(System.Numerics.Vector2.Zero, source.MainTextureOffset);
    }

    /// <summary>
    /// Three unit quads side by side at x = 0, 1 and 2, each put in a sub-mesh of its own so that
    /// it needs its own material slot.
    /// </summary>
    private static Mesh ThreeSubMeshes()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 3; i++)
            b.Add(MeshBuilder.Quad(1, 1), System.Numerics.Matrix4x4.CreateTranslation(i, 0, 0), subMesh: i);
        return b.Build("Three parts");
    }
}
