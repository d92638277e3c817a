/*
 * Copies a particle profile into a compute program and binds the particle and dead-list buffers to
 * one kernel. The caller finds the kernel first and dispatches afterwards. It must also supply
 * what is not set here: FlowFieldBenchmarks binds the grid buffer once in its set-up and sets the
 * running time before each dispatch.
 */
using DriveDash.Engine.Compute;
using DriveDash.Game.Effects.Particles;
using K = DriveDash.Game.Effects.Particles.CurlParticleKernels;

namespace DriveDash.Benchmarks;

/// <summary>Sets what one CurlNoiseMain step of 1/60 s reads, from a look, as a controller does before its step: the flow field's parameters, the records and the dead list.</summary>
internal static class FlowStepParameters
{
    public static void Set(ComputeProgram program, int kernel, CurlParticleProfile profile, ComputeBuffer particles, ComputeBuffer dead)
    {
        // Octaves and frequency pass through the profile's own clamps; the other values go in as
        // they are.
        program.SetInt(K.Octaves, CurlParticleProfile.ClampOctaves(profile.Octaves));
        program.SetFloat(K.Frequency, CurlParticleProfile.ClampFrequency(profile.Frequency));
        program.SetFloats(K.NoiseScales, profile.NoiseScales);
        program.SetFloats(K.NoiseGain, profile.NoiseGain);
        program.SetFloats(K.RisingForce, profile.RisingForce.X, profile.RisingForce.Y, profile.RisingForce.Z);
        // Every noise type except Normal selects the fake path.
        program.SetBool(K.UseFake, profile.CurlNoiseType != CurlNoiseType.Normal);
        program.SetFloat(K.PlumeBase, profile.PlumeBase);
        program.SetFloat(K.PlumeHeight, profile.PlumeHeight);
        program.SetFloat(K.PlumeCeiling, profile.PlumeCeiling);
        program.SetFloat(K.RingRadius, profile.RingRadius);
        program.SetFloat(K.RingMagnitude, profile.RingMagnitude);
        program.SetFloat(K.RingFalloff, profile.RingFalloff);
        program.SetFloat(K.RingSpeed, profile.RingSpeed);
        program.SetFloat(K.RingPerSecond, profile.RingPerSecond);
        program.SetFloat(K.CurlNoiseIntencity, profile.CurlNoiseIntencity);
        program.SetFloat(K.SpeedFactor, profile.SpeedFactor);
        // Matches the 1/60 by which FlowFieldBenchmarks.Step advances its time.
        program.SetFloat(K.DeltaTime, 1f / 60f);
        program.SetBuffer(kernel, K.Particles, particles);
        program.SetBuffer(kernel, K.DeadList, dead);
    }
}
