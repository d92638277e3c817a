using System.Numerics;
using DriveDash.Content.Levels;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Tests.Levels;

/// <summary>The road's look is cut into one mesh per ground cell the track crosses.</summary>
public class RoadMeshTests
{
    public static TheoryData<int> LevelNumbers() => [1, 6, 17, 24];

    /// <summary>
    /// Every stretch of road surface is in exactly one mesh; each mesh stays within one cell (plus
    /// the road's width and a stretch past its edges), and the kerbs and lines painted on a stretch
    /// are in its surface's mesh, after the surface, so they are drawn over it as in a single strip.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void TheRoadIsOneMeshPerGroundCellWithItsSurfaceFirst(int number)
    {
        var level = LevelCatalog.Levels[number - 1];
        var path = LevelCatalog.Paths[number - 1];
        var surface = Color.FromHex(level.Theme.Road);
        var meshes = LevelMeshes.Road(level, path);

        Assert.True(meshes.Count > 1, $"the {path.Length:0} m road is one mesh");
        Assert.Equal(meshes.Count, meshes.Select(m => m.Name).Distinct().Count());
        var surfaceQuads = 0;
        foreach (var mesh in meshes)
        {
            var size = mesh.Bounds.Size;
            var most = CellMeshBuilder.DefaultCellSize + level.Width + 4f;
            Assert.True(size.X <= most && size.Z <= most, $"{mesh.Name} spans {size.X:0} × {size.Z:0} m");

            var triangles = mesh.GetTriangles(0);
            var colours = mesh.Colors;
            var stretches = new HashSet<float>(); // a quad's stretch: the distance along the track its texture row starts at
            for (var t = 0; t < triangles.Length; t += 6)
            {
                var start = mesh.UV[triangles[t]].Y;
                if (colours[triangles[t]] == surface)
                {
                    Assert.True(stretches.Add(start), $"{mesh.Name}: the surface at {start:0.0} m comes after paint, or twice");
                    surfaceQuads++;
                }
                else
                {
                    Assert.True(stretches.Contains(start), $"{mesh.Name}: paint at {start:0.0} m without its stretch of surface before it");
                }
            }
        }
        Assert.Equal(LevelMeshes.Stations(path, 2f).Count - 1, surfaceQuads);
    }
}
