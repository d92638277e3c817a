using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Levels;

/// <summary>Turns its object about its up axis at a steady rate (a coin).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 180f;

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180 * Time.DeltaTime), Transform.LocalRotation);
}

/// <summary>Scrolls the main texture of its object's material (a lava surface), and may bob the object up and down.</summary>
public sealed class TextureScroller : Component
{
    private MeshRenderer? _renderer;
    private Vector3 _rest;

    /// <summary>Texture offset change per second.</summary>
    public Vector2 Speed { get; set; } = new(0.05f, 0.12f);

    /// <summary>Height of the bob, world units; 0 keeps the object still.</summary>
    public float BobHeight { get; set; }

    public float BobSeconds { get; set; } = 2.4f;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        _rest = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (_renderer?.SharedMaterial is { } material)
        {
            var o = material.MainTextureOffset + (Speed * Time.DeltaTime);
            material.MainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
        }
        if (BobHeight > 0)
            Transform.LocalPosition = _rest + new Vector3(0, BobHeight * MathF.Sin((float)Time.Time * MathF.Tau / BobSeconds), 0);
    }
}

/// <summary>
/// A burst of confetti: when its object is shown, paper pieces shoot up from it in the level's
/// colours, tumble and fall, and lie still on the ground after a few seconds.
/// </summary>
public sealed class Confetti : Component
{
    private static readonly Lazy<Mesh> Piece = new(() => MeshBuilder.Quad(0.22f, 0.14f, "Confetti piece"));
    private readonly List<(Transform Piece, Vector3 Velocity, Vector3 Spin)> _pieces = [];
    private float _age;

    public Color[] Colours { get; set; } = [Color.FromHex("#FFC83D"), Color.FromHex("#E63946"), Color.FromHex("#4CC9F0"), Color.FromHex("#06D6A0"), Color.White];

    public int Count { get; set; } = 48;

    /// <summary>Height of the ground the pieces settle on, world units.</summary>
    public float GroundHeight { get; set; }

    public int PieceCount => _pieces.Count;

    protected override void OnStart()
    {
        var materials = Colours.Select(c => new Material(Shader.Unlit, "Confetti") { Color = c, DoubleSided = true }).ToArray();
        for (var i = 0; i < Count; i++)
        {
            var piece = new SceneObject("Piece");
            piece.Transform.SetParent(Transform, keepWorld: false);
            piece.AddComponent(new MeshFilter { Mesh = Piece.Value });
            piece.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
            var angle = Random.Range(0f, MathF.Tau);
            var spread = Random.Range(0.5f, 4f);
            var velocity = new Vector3(MathF.Cos(angle) * spread, Random.Range(6f, 11f), MathF.Sin(angle) * spread);
            var spin = new Vector3(Random.Range(-8f, 8f), Random.Range(-8f, 8f), Random.Range(-8f, 8f));
            _pieces.Add((piece.Transform, velocity, spin));
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var (piece, velocity, spin) = _pieces[i];
            var p = piece.Position;
            if (p.Y <= GroundHeight + 0.02f && velocity.Y <= 0)
                continue;
            // Paper falls slowly: strong drag towards a gentle terminal speed.
            velocity += new Vector3(0, -9.81f * dt, 0);
            velocity *= MathF.Max(0, 1 - (1.8f * dt));
            p += velocity * dt;
            if (p.Y < GroundHeight + 0.02f)
                p.Y = GroundHeight + 0.02f;
            piece.Position = p;
            piece.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(piece.LocalRotation, Quaternion.CreateFromYawPitchRoll(spin.Y * dt, spin.X * dt, spin.Z * dt)));
            _pieces[i] = (piece, velocity, spin);
        }
    }
}

/// <summary>
/// The light of a level: when its level is switched on, it sets the sun and the ambient light of the
/// scene, and the sky of the level's time of day where the level names one (over the loader's pick).
/// </summary>
public sealed class LevelAmbience : Component
{
    public Light? Sun { get; set; }

    public Color SunColour { get; set; } = Color.White;

    public float SunIntensity { get; set; } = 1f;

    public Vector3 SunDirection { get; set; } = new(-0.4f, -1f, -0.3f);

    public Color Ambient { get; set; } = RenderSettings.DefaultAmbient;

    public float AmbientIntensity { get; set; } = 0.6f;

    public Material? Sky { get; set; }

    /// <summary>At once when the level is switched on, so a start step that changes the light afterwards keeps its change.</summary>
    protected override void OnSceneLoad()
    {
        var settings = RenderSettings.For(Runtime);
        if (Sky is not null)
            settings.Skybox = Sky;
        settings.AmbientColor = Ambient;
        settings.AmbientIntensity = AmbientIntensity;
        if (Sun is not null)
        {
            Sun.Color = SunColour;
            Sun.Intensity = SunIntensity;
            Sun.Transform.Rotation = Transform.LookRotation(SunDirection, Vector3.UnitY);
        }
    }
}
