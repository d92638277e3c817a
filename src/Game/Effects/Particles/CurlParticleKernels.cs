using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The four kernels of the particle controller, in C# for the CPU backend and in GLSL
/// (<see cref="CurlParticleShaders"/>) for the GPU; 8 threads per group along x, one slot per thread.
/// <para>How the free list ("_DeadList", consumed by Emit as "_ParticlePool") stays equal to the
/// dead slots: Init and Stop write it whole, slot i at position M − 1 − i (M = threads
/// dispatched), so that its top holds the lowest slots; a burst, which the CPU uploads right
/// after a Stop, makes a run of the lowest slots live, so those are exactly the top entries
/// of the list. Such a record still reads time +0.0 (the CPU writes +0 there; every kernel leaves
/// −0.0 or more), and the first CurlNoiseMain over it takes one from the counter, which drops
/// exactly those top entries. Emit takes entries from the top (a burst's slot it takes is
/// simply restarted) and starts records at time −0.0. A particle never dies in its first step,
/// so a step that drops entries never appends any; later steps append each slot that dies.</para>
/// </summary>
public static class CurlParticleKernels
{
    public const int ThreadsPerGroup = 8;

    /// <summary>Half the width of the cube over which Emit spreads the particles of one batch.</summary>
    public const float EmitJitter = 0.05f;

    public static readonly int Particles = ShaderProperty.ToId("_Particles");
    public static readonly int DeadList = ShaderProperty.ToId("_DeadList");
    public static readonly int ParticlePool = ShaderProperty.ToId("_ParticlePool");
    public static readonly int P = ShaderProperty.ToId("_P");
    public static readonly int Octaves = ShaderProperty.ToId("_Octaves");
    public static readonly int Frequency = ShaderProperty.ToId("_Frequency");
    public static readonly int NoiseScales = ShaderProperty.ToId("_NoiseScales");
    public static readonly int NoiseGain = ShaderProperty.ToId("_NoiseGain");
    public static readonly int RisingForce = ShaderProperty.ToId("_RisingForce");
    public static readonly int UseFake = ShaderProperty.ToId("_UseFake");
    public static readonly int Time = ShaderProperty.ToId("_Time");
    public static readonly int PlumeBase = ShaderProperty.ToId("_PlumeBase");
    public static readonly int PlumeHeight = ShaderProperty.ToId("_PlumeHeight");
    public static readonly int PlumeCeiling = ShaderProperty.ToId("_PlumeCeiling");
    public static readonly int RingRadius = ShaderProperty.ToId("_RingRadius");
    public static readonly int RingMagnitude = ShaderProperty.ToId("_RingMagnitude");
    public static readonly int RingFalloff = ShaderProperty.ToId("_RingFalloff");
    public static readonly int RingSpeed = ShaderProperty.ToId("_RingSpeed");
    public static readonly int RingPerSecond = ShaderProperty.ToId("_RingPerSecond");
    public static readonly int CurlNoiseIntencity = ShaderProperty.ToId("_CurlNoiseIntencity");
    public static readonly int SpeedFactor = ShaderProperty.ToId("_SpeedFactor");
    public static readonly int DeltaTime = ShaderProperty.ToId("_DeltaTime");
    public static readonly int Position = ShaderProperty.ToId("_Position");
    public static readonly int Color = ShaderProperty.ToId("_Color");
    public static readonly int MinLifeTime = ShaderProperty.ToId("_MinLifeTime");
    public static readonly int MaxLifeTime = ShaderProperty.ToId("_MaxLifeTime");
    public static readonly int Delay = ShaderProperty.ToId("_Delay");
    public static readonly int Scale = ShaderProperty.ToId("_Scale");
    public static readonly int BaseScale = ShaderProperty.ToId("_BaseScale");

    private const uint NegativeZero = 0x8000_0000u;

    /// <summary>The program asset: one per process, built once per compute device.</summary>
    public static ComputeProgramSource Source { get; } = new("CurlParticle",
    [
        new ComputeKernelSource("Init", CurlParticleShaders.Init, () => new InitKernel(), ["_Particles", "_DeadList"], ThreadsPerGroup),
        new ComputeKernelSource("Stop", CurlParticleShaders.Stop, () => new StopKernel(), ["_Particles", "_DeadList"], ThreadsPerGroup),
        new ComputeKernelSource("Emit", CurlParticleShaders.Emit, () => new EmitKernel(), ["_Particles", "_ParticlePool"], ThreadsPerGroup),
        new ComputeKernelSource("CurlNoiseMain", CurlParticleShaders.CurlNoiseMain, () => new CurlNoiseKernel(), ["_Particles", "_DeadList", "_P"], ThreadsPerGroup),
    ]);

    /// <summary>A well-mixed 32-bit hash (the same integer steps as the GLSL).</summary>
    public static uint Hash(uint x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= 0x7feb352du;
            x ^= x >> 15;
            x *= 0x846ca68bu;
            x ^= x >> 16;
            return x;
        }
    }

    /// <summary>A float in [0, 1) from the top 24 bits of a hash.</summary>
    public static float Unit(uint hash) => (hash >> 8) * (1f / 16777216f);

    /// <summary>The size of a particle over its life (a = time / lifetime): it swells in, holds, and shrinks away.</summary>
    public static float LifeScale(float a) =>
        CurlFlowField.SmoothStep(0f, 0.08f, a, out _) * (1f - CurlFlowField.SmoothStep(0.7f, 1f, a, out _));

    /// <summary>The kernels that rewrite the whole free list: every slot, the highest position holding slot 0.</summary>
    private abstract class FreeListKernel : CpuKernel
    {
        protected CpuComputeBuffer _particles = null!;
        protected CpuComputeBuffer _dead = null!;
        protected int _threads;

        public override void Begin(CpuKernelContext context)
        {
            _particles = context.GetBuffer(Particles);
            _dead = context.GetBuffer(DeadList);
            _threads = context.GroupsX * ThreadsPerGroup;
        }
    }

    private sealed class InitKernel : FreeListKernel
    {
        public override void RunGroup(int groupX, int groupY, int groupZ)
        {
            var particles = _particles.AsSpan<Particle>();
            var list = _dead.AsSpan<uint>();
            for (var t = 0; t < ThreadsPerGroup; t++)
            {
                var i = (groupX * ThreadsPerGroup) + t;
                particles[i] = new Particle { id = i };
                list[_threads - 1 - i] = (uint)i;
                _dead.IncrementCounter();
            }
        }
    }

    private sealed class StopKernel : FreeListKernel
    {
        public override void RunGroup(int groupX, int groupY, int groupZ)
        {
            var particles = _particles.AsSpan<Particle>();
            var list = _dead.AsSpan<uint>();
            for (var t = 0; t < ThreadsPerGroup; t++)
            {
                var i = (groupX * ThreadsPerGroup) + t;
                ref var p = ref particles[i];
                if (p.active == 1)
                {
                    // A burst's record not yet stepped is still on the list.
                    if (BitConverter.SingleToUInt32Bits(p.time) != 0u)
                        _dead.IncrementCounter();
                    p.active = 0;
                }
                list[_threads - 1 - i] = (uint)i;
            }
        }
    }

    private sealed class EmitKernel : CpuKernel
    {
        private CpuComputeBuffer _particles = null!;
        private CpuComputeBuffer _pool = null!;
        private Vector3 _position;
        private Vector3 _color;
        private float _min;
        private float _max;
        private float _delay;
        private float _scale;
        private float _baseScale;
        private uint _seed;

        public override void Begin(CpuKernelContext context)
        {
            _particles = context.GetBuffer(Particles);
            _pool = context.GetBuffer(ParticlePool);
            var position = context.GetVector(Position);
            var color = context.GetVector(Color);
            _position = new Vector3(position.X, position.Y, position.Z);
            _color = new Vector3(color.X, color.Y, color.Z);
            _min = context.GetFloat(MinLifeTime);
            _max = context.GetFloat(MaxLifeTime);
            _delay = context.GetFloat(Delay);
            _scale = context.GetFloat(Scale);
            _baseScale = context.GetFloat(BaseScale);
            _seed = BitConverter.SingleToUInt32Bits(context.GetFloat(Time));
        }

        public override void RunGroup(int groupX, int groupY, int groupZ)
        {
            var particles = _particles.AsSpan<Particle>();
            for (var t = 0; t < ThreadsPerGroup; t++)
            {
                var slot = (int)_pool.Consume();
                if ((uint)slot >= (uint)particles.Length)
                    continue;
                var h = Hash(unchecked(((uint)slot * 0x9E3779B9u) ^ _seed));
                var jitter = new Vector3(Unit(Hash(h + 1u)) - 0.5f, Unit(Hash(h + 2u)) - 0.5f, Unit(Hash(h + 3u)) - 0.5f) * (2f * EmitJitter);
                ref var p = ref particles[slot];
                p.active = 1;
                p.position = _position + jitter;
                p.velocity = Vector3.Zero;
                p.color = _color;
                p.scale = _scale;
                p.baseScale = _baseScale;
                p.time = BitConverter.UInt32BitsToSingle(NegativeZero);
                p.liefTime = _min + ((_max - _min) * Unit(h));
                p.delay = _delay;
            }
        }
    }

    /// <summary>
    /// CurlNoiseMain: each thread's slot, if live, counts down its delay, dies at the end of its
    /// life (appended to the free list) or moves through the flow field. A run of groups is walked
    /// slot by slot with a cheap check of the record first; the slots that move are gathered eight at
    /// a time and their velocities worked out together (<see cref="CurlFlowFieldWide"/>), so dead and
    /// waiting slots cost no noise at all. Each slot's record is still written only by its own step.
    /// </summary>
    private sealed class CurlNoiseKernel : CpuKernel
    {
        private readonly CurlFlowFieldWide _field = new();
        private CpuComputeBuffer _particles = null!;
        private CpuComputeBuffer _dead = null!;
        private CpuComputeBuffer _grid = null!;
        private float _dt;

        public override void Begin(CpuKernelContext context)
        {
            _particles = context.GetBuffer(Particles);
            _dead = context.GetBuffer(DeadList);
            _grid = context.GetBuffer(P);
            var rising = context.GetFloats(RisingForce);
            var settings = new FlowSettings
            {
                UseFake = context.GetBool(UseFake),
                CurlNoiseIntencity = context.GetFloat(CurlNoiseIntencity),
                SpeedFactor = context.GetFloat(SpeedFactor),
                NoiseScales = context.GetFloats(NoiseScales),
                NoiseGain = context.GetFloats(NoiseGain),
                PlumeBase = context.GetFloat(PlumeBase),
                PlumeHeight = context.GetFloat(PlumeHeight),
                PlumeCeiling = context.GetFloat(PlumeCeiling),
                RingRadius = context.GetFloat(RingRadius),
                RingMagnitude = context.GetFloat(RingMagnitude),
                RingFalloff = context.GetFloat(RingFalloff),
                RingSpeed = context.GetFloat(RingSpeed),
                RingPerSecond = context.GetFloat(RingPerSecond),
                RisingForce = rising.Length >= 3 ? new Vector3(rising[0], rising[1], rising[2]) : Vector3.Zero,
                Octaves = Math.Clamp(context.GetInt(Octaves), 0, 16),
                Frequency = context.GetFloat(Frequency),
            };
            _dt = context.GetFloat(DeltaTime);
            _field.Set(settings, context.GetFloat(Time));
            var grid = _grid.AsSpan<int>();
            if (grid.Length < CurlFlowFieldWide.GridSize)
                throw new InvalidOperationException($"The noise grid \"_P\" holds {grid.Length} entries; the flow field reads {CurlFlowFieldWide.GridSize}.");
            _field.SetGrid(grid);
        }

        public override void RunGroup(int groupX, int groupY, int groupZ) => RunGroups(groupX, 1);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void RunGroups(int first, int count)
        {
            var particles = _particles.AsSpan<Particle>();
            Span<int> batch = stackalloc int[ThreadsPerGroup];
            var waiting = 0;
            var end = (first + count) * ThreadsPerGroup;
            for (var i = first * ThreadsPerGroup; i < end; i++)
            {
                ref var p = ref particles[i];
                if (p.active == 0)
                    continue;
                var bits = BitConverter.SingleToUInt32Bits(p.time);
                var stale = bits == 0u;
                var fresh = stale || bits == NegativeZero;
                if (p.delay > 0f)
                {
                    p.delay -= _dt;
                    Settle(ref p, stale);
                }
                else if (!fresh && p.time >= p.liefTime)
                {
                    p.active = 0;
                    _dead.Append((uint)i);
                }
                else
                {
                    batch[waiting++] = i;
                    if (waiting == batch.Length)
                    {
                        Advance(particles, batch);
                        waiting = 0;
                    }
                }
            }
            if (waiting > 0)
                Advance(particles, batch[..waiting]);
        }

        // Moves the given slots (up to eight) one step through the flow field.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Advance(Span<Particle> particles, ReadOnlySpan<int> slots)
        {
            Span<float> x = stackalloc float[ThreadsPerGroup], y = stackalloc float[ThreadsPerGroup], z = stackalloc float[ThreadsPerGroup];
            for (var lane = 0; lane < ThreadsPerGroup; lane++)
            {
                // Lanes past the last slot repeat the first one; their results are dropped.
                var pos = particles[slots[lane < slots.Length ? lane : 0]].position;
                (x[lane], y[lane], z[lane]) = (pos.X, pos.Y, pos.Z);
            }
            _field.Velocity(_grid.AsSpan<int>(), Vector256.Create<float>(x), Vector256.Create<float>(y), Vector256.Create<float>(z),
                out var vx, out var vy, out var vz);
            for (var lane = 0; lane < slots.Length; lane++)
            {
                ref var p = ref particles[slots[lane]];
                var stale = BitConverter.SingleToUInt32Bits(p.time) == 0u;
                var v = new Vector3(vx.GetElement(lane), vy.GetElement(lane), vz.GetElement(lane));
                p.velocity = v;
                p.position += v * _dt;
                p.time += _dt;
                p.scale = LifeScale(Math.Clamp(p.time / MathF.Max(p.liefTime, 1e-6f), 0f, 1f));
                Settle(ref p, stale);
            }
        }

        // A burst's record takes its place off the free list in its first step; no record keeps time +0 after a step.
        private void Settle(ref Particle p, bool stale)
        {
            if (stale)
                _dead.DecrementCounter();
            if (BitConverter.SingleToUInt32Bits(p.time) == 0u)
                p.time = BitConverter.UInt32BitsToSingle(NegativeZero);
        }
    }
}
