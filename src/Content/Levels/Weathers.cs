using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>The look of rain and snow: a block of streaks or flakes to fall round the camera (<see cref="WeatherCurtain"/>).</summary>
public static class Weathers
{
    /// <summary>Half the width of the block round the camera, and the height of one of its two layers, metres.</summary>
    public const float Reach = 22f, Layer = 12f;

    private static readonly Lazy<Mesh> RainMesh = new(() => Block(900, new Vector2(0.025f, 0.7f), new Color(0.75f, 0.82f, 0.95f, 0.45f), 17, "Rain"));
    private static readonly Lazy<Mesh> SnowMesh = new(() => Block(700, new Vector2(0.09f, 0.09f), new Color(1, 1, 1, 0.9f), 29, "Snow"));
    private static readonly Lazy<Material> SharedMaterial = new(() => new Material(Shader.Unlit, "Weather") { Transparent = true, DoubleSided = true });

    /// <summary>Puts the level's weather (if any) under <paramref name="parent"/>, falling round <paramref name="eye"/>.</summary>
    public static SceneObject? Add(Scene scene, Weather weather, Transform parent, Transform eye)
    {
        if (weather == Weather.Clear)
            return null;
        var obj = scene.Create(weather == Weather.Rain ? "Rain" : "Snow", parent);
        obj.AddComponent(new MeshFilter { Mesh = weather == Weather.Rain ? RainMesh.Value : SnowMesh.Value });
        obj.AddComponent<MeshRenderer>().SharedMaterial = SharedMaterial.Value;
        var curtain = obj.AddComponent<WeatherCurtain>();
        curtain.Eye = eye;
        curtain.Height = Layer;
        (curtain.FallSpeed, curtain.Drift) = weather == Weather.Rain ? (14f, new Vector2(0.6f, 0.2f)) : (1.6f, new Vector2(0.35f, 0.15f));
        return obj;
    }

    /// <summary><paramref name="count"/> crossed quads in a layer, repeated once above it, so the block tiles upwards.</summary>
    private static Mesh Block(int count, Vector2 size, Color colour, int seed, string name)
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        var a = MeshBuilder.Quad(size.X, size.Y);
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((random.NextSingle() * 2 - 1) * Reach, random.NextSingle() * Layer, (random.NextSingle() * 2 - 1) * Reach);
            foreach (var lift in new[] { 0f, Layer })
            {
                var place = Matrix4x4.CreateTranslation(at + new Vector3(0, lift, 0));
                b.Add(a, place, colour);
                b.Add(a, turn * place, colour);
            }
        }
        var mesh = b.Build(name);
        return mesh;
    }
}
