using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Play.Track;

/// <summary>
/// A burst of confetti: when its object is shown, paper pieces shoot up from it in the level's
/// colours, tumble and fall, and lie still on the ground after a few seconds. The pieces can be
/// made beforehand (<see cref="MakePieces"/>, while the level is set up), so that the moment of
/// the burst only throws them; otherwise they are made when it starts.
/// </summary>
public sealed class Confetti : Component
{
    private static readonly Lazy<Mesh> Piece = new(() => MeshBuilder.Quad(0.22f, 0.14f, "Confetti piece"));
    private readonly List<(Transform Piece, Vector3 Velocity, Vector3 Spin)> _pieces = [];
    private readonly List<Transform> _made = [];
    private float _age;

    public Color[] Colours { get; set; } = [Color.FromHex("#FFC83D"), Color.FromHex("#E63946"), Color.FromHex("#4CC9F0"), Color.FromHex("#06D6A0"), Color.White];

    public int Count { get; set; } = 48;

    /// <summary>Height of the ground the pieces settle on, world units.</summary>
    public float GroundHeight { get; set; }

    public int PieceCount => _pieces.Count;

    /// <summary>Makes the <see cref="Count"/> pieces under this object, in <see cref="Colours"/> (once).</summary>
    public void MakePieces()
    {
        if (_made.Count > 0)
            return;
        var materials = Colours.Select(c => new Material(Shader.Unlit, "Confetti") { Color = c, DoubleSided = true }).ToArray();
        _made.Capacity = Count;
        _pieces.Capacity = Count;
        for (var i = 0; i < Count; i++)
        {
            var piece = new SceneObject("Piece");
            piece.Transform.SetParent(Transform, keepWorld: false);
            piece.AddComponent(new MeshFilter { Mesh = Piece.Value });
            piece.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
            _made.Add(piece.Transform);
        }
    }

    protected override void OnStart()
    {
        MakePieces();
        foreach (var piece in _made)
        {
            var angle = Random.Range(0f, MathF.Tau);
            var spread = Random.Range(0.5f, 4f);
            var velocity = new Vector3(MathF.Cos(angle) * spread, Random.Range(6f, 11f), MathF.Sin(angle) * spread);
            var spin = new Vector3(Random.Range(-8f, 8f), Random.Range(-8f, 8f), Random.Range(-8f, 8f));
            _pieces.Add((piece, velocity, spin));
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
