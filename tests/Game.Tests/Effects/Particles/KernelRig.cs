/*
 * Lets tests run the particle kernels without a controller. The constructor creates the buffers
 * and runs Init; after that a test mixes Burst, Emit and Step as it likes and looks at the outcome
 * through Read, FreeCount and FreeList. Particles holds one record per slot and Pool holds the
 * free slot numbers with a counter. Time is shared: Emit and Step pass it to the kernels, and Step
 * moves it on. Whoever creates a rig disposes it, which releases the four buffers.
 */
using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Utility;
using K = DriveDash.Game.Effects.Particles.CurlParticleKernels;

namespace DriveDash.Game.Tests.Effects.Particles;

/// <summary>
/// The particle kernels on one compute device, driven the way the controller drives them:
/// Init, bursts (Stop, then an upload), Emit batches and flow-field steps; and what the GPU holds.
/// </summary>
internal sealed class KernelRig : IDisposable
{
    private readonly ComputeProgram _program;
    private readonly int _init, _stop, _emit, _main;

    public KernelRig(ComputeDevice device, int limit, CurlParticleProfile profile)
    {
        Limit = limit;
        Profile = profile;
        _program = device.LoadProgram(K.Source);
        Particles = device.CreateBuffer(limit, System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>());
        Pool = device.CreateBuffer(limit, 4, ComputeBufferType.Append);
        // The counter has to start at zero, so that it counts just the slots Init puts on the
        // list.
        Pool.SetCounterValue(0);
        Args = device.CreateBuffer(4, 4, ComputeBufferType.IndirectArguments);
        Grid = device.CreateBuffer(512, 4);
        // The seed is clamped before the table is built, so an out-of-range profile seed still
        // gives a usable grid.
        Grid.SetData(CurlParticleUtility.CreateGrid(CurlParticleProfile.ClampSeed(profile.Seed)));
        (_init, _stop, _emit, _main) = (_program.FindKernel("Init"), _program.FindKernel("Stop"), _program.FindKernel("Emit"), _program.FindKernel("CurlNoiseMain"));
        Dispatch(_init, K.DeadList);
    }

    public int Limit { get; }

    public CurlParticleProfile Profile { get; }

    public ComputeBuffer Particles { get; }

    public ComputeBuffer Pool { get; }

    public ComputeBuffer Args { get; }

    public ComputeBuffer Grid { get; }

    public float Time { get; set; }

    /// <summary>Stop, then upload records: the first <paramref name="live"/> slots start at <paramref name="at"/> with lifetimes from 0.3 to 0.9 s.</summary>
    public void Burst(int live, Vector3 at, float delay = 0f)
    {
        Dispatch(_stop, K.DeadList);
        // Read after Stop, so fields not set below, such as the id, go back up as the kernels left
        // them.
        var records = Read();
        for (var i = 0; i < records.Length; i++)
        {
            // A ref to the array element; a plain local would be a copy and the changes would be
            // lost.
            ref var p = ref records[i];
            if (i < live)
            {
                p.active = 1;
                // Small repeating offsets keep the particles apart without randomness: slot 8 sits
                // at (0.03, 0.09, 0.06) from the start point.
                p.position = at + new Vector3(i % 7 * 0.03f, i % 5 * 0.03f, i % 3 * 0.03f);
                p.delay = delay;
                p.color = Vector3.One;
                p.scale = 1;
                p.time = 0;
                p.liefTime = 0.3f + (i % 13 * 0.05f);
                p.velocity = Vector3.Zero;
            }
            else
            {
                p.active = 0;
                p.liefTime = 0;
            }
        }
        Particles.SetData(records);
    }

    /// <summary>
    /// Runs the given number of groups without looking at the free count, so matching the two is up
    /// to the caller.
    /// </summary>
    public void Emit(Vector3 at, int groups, float delay = 0f)
    {
        _program.SetVector(K.Position, new Vector4(at, 0));
        _program.SetVector(K.Color, new Vector4(1, 0.5f, 0.25f, 0));
        _program.SetFloat(K.MinLifeTime, 0.2f);
        _program.SetFloat(K.MaxLifeTime, 0.7f);
        _program.SetFloat(K.Delay, delay);
        _program.SetFloat(K.Scale, 1);
        _program.SetFloat(K.BaseScale, 0.01f);
        _program.SetFloat(K.Time, Time);
        _program.SetBuffer(_emit, K.Particles, Particles);
        // The same buffer that the other kernels get as DeadList, bound here under the name from
        // which slots are taken.
        _program.SetBuffer(_emit, K.ParticlePool, Pool);
        _program.Dispatch(_emit, groups, 1, 1);
    }

    public void Step(float dt)
    {
        // Read anew at each step, so a test may change the profile between steps.
        var p = Profile;
        _program.SetInt(K.Octaves, CurlParticleProfile.ClampOctaves(p.Octaves));
        _program.SetFloat(K.Frequency, CurlParticleProfile.ClampFrequency(p.Frequency));
        _program.SetBuffer(_main, K.P, Grid);
        _program.SetFloats(K.NoiseScales, p.NoiseScales);
        _program.SetFloats(K.NoiseGain, p.NoiseGain);
        _program.SetFloats(K.RisingForce, p.RisingForce.X, p.RisingForce.Y, p.RisingForce.Z);
        _program.SetBool(K.UseFake, p.CurlNoiseType != CurlNoiseType.Normal);
        _program.SetFloat(K.Time, Time);
        _program.SetFloat(K.PlumeBase, p.PlumeBase);
        _program.SetFloat(K.PlumeHeight, p.PlumeHeight);
        _program.SetFloat(K.PlumeCeiling, p.PlumeCeiling);
        _program.SetFloat(K.RingRadius, p.RingRadius);
        _program.SetFloat(K.RingMagnitude, p.RingMagnitude);
        _program.SetFloat(K.RingFalloff, p.RingFalloff);
        _program.SetFloat(K.RingSpeed, p.RingSpeed);
        _program.SetFloat(K.RingPerSecond, p.RingPerSecond);
        _program.SetFloat(K.CurlNoiseIntencity, p.CurlNoiseIntencity);
        _program.SetFloat(K.SpeedFactor, p.SpeedFactor);
        _program.SetFloat(K.DeltaTime, dt);
        Dispatch(_main, K.DeadList);
        // Added after the dispatch, so the kernel sees the time at which the step begins.
        Time += dt;
    }

    /// <summary>The free count as the controller reads it: the counter copied into the arguments buffer and read back.</summary>
    public int FreeCount()
    {
        // CopyCount overwrites the first value, at byte offset 0; the other three stay as set
        // here.
        Args.SetData(new[] { 0, 1, 0, 0 });
        ComputeBuffer.CopyCount(Pool, Args, 0);
        var args = new int[4];
        Args.GetData(args);
        return args[0];
    }

    public Particle[] Read()
    {
        var records = new Particle[Limit];
        Particles.GetData(records);
        return records;
    }

    /// <summary>The slots on the free list, in list order.</summary>
    public uint[] FreeList()
    {
        var all = new uint[Limit];
        Pool.GetData(all);
        // The buffer always has Limit entries, but only those below the counter are on the list.
        // The cap keeps the slice inside the array if the counter reads higher.
        return all[..Math.Min(FreeCount(), Limit)];
    }

    public void Dispose()
    {
        Particles.Release();
        Pool.Release();
        Args.Release();
        Grid.Release();
    }

    /// <summary>
    /// Binds the pool under the given name and covers the slots in whole groups. The division
    /// rounds down, so a limit that is no multiple of ThreadsPerGroup leaves its last slots out.
    /// </summary>
    private void Dispatch(int kernel, int listId)
    {
        _program.SetBuffer(kernel, K.Particles, Particles);
        _program.SetBuffer(kernel, listId, Pool);
        _program.Dispatch(kernel, Limit / K.ThreadsPerGroup, 1, 1);
    }
}
