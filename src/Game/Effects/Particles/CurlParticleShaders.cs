/*
 * Keeps the particles' life cycle on the GPU, with the state between dispatches held in the record
 * buffer, an index list and its atomic counter. Init must run first, as it blanks the records and
 * fills the list. Emit takes an index off a counted pool and writes a live record there,
 * CurlNoiseMain steps the active records through the flow and puts expired ones back on the list,
 * and Stop frees the rest at once. The sign of a zero time carries state between kernels: minus
 * zero marks a record that has not aged yet, plus zero in an active record one still counted as
 * free.
 */
namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The GLSL 4.30 compute sources of the four particle kernels. The flow field and the hash are
/// line-by-line copies of <see cref="CurlFlowField"/> and <see cref="CurlParticleKernels"/>; the
/// conformance test runs both on the same inputs.
/// </summary>
public static class CurlParticleShaders
{
    /// <summary>
    /// The record is sixteen four-byte scalars, a std430 stride of 64 bytes, which
    /// CurlParticleRender reads as four RGBA texels; a vec3 would be aligned to 16 bytes and shift
    /// the fields, and a moved field would be read as another. The work-group size of 8 is repeated
    /// as 8u in Init and Stop and must change with them. unit01 keeps 24 bits of the hash, which a
    /// float holds exactly, so it returns at least 0 and less than 1. smoothStepD needs distinct
    /// edges and also gives the slope: for edges 0 and 2 at x = 1, value 0.5 and slope 0.75.
    /// </summary>
    private const string Header = """
        #version 430
        layout(local_size_x = 8) in;
        struct Particle {
            int id; int active_; // "active" is a reserved word in GLSL
            float px; float py; float pz;
            float vx; float vy; float vz;
            float cr; float cg; float cb;
            float scale; float baseScale; float time; float liefTime; float delay;
        };
        layout(std430) buffer _Particles { Particle particles[]; };
        const uint NEGATIVE_ZERO = 0x80000000u;

        uint hash32(uint x) {
            x ^= x >> 16; x *= 0x7feb352du; x ^= x >> 15; x *= 0x846ca68bu; x ^= x >> 16;
            return x;
        }
        float unit01(uint h) { return float(h >> 8) * (1.0 / 16777216.0); }
        float smoothStepD(float e0, float e1, float x, out float d) {
            float w = e1 - e0;
            float t = clamp((x - e0) / w, 0.0, 1.0);
            d = (t > 0.0 && t < 1.0) ? 6.0 * t * (1.0 - t) / w : 0.0;
            return t * t * (3.0 - 2.0 * t);
        }

        """;

    /// <summary>
    /// The list works as a stack whose height is the counter: entries below the counter are free
    /// particle indices, and whatever lies at or above it is left over and must not be read as
    /// free. In GLSL atomicCounterIncrement returns the value before the change and
    /// atomicCounterDecrement the value after it, so both name the right entry without an extra
    /// offset. With a count of 3, an append writes deadList[3] and leaves 4; a later take brings
    /// the count back to 3 and reads entry 3. Swapping either call for one with the other
    /// convention would skip or repeat an entry.
    /// </summary>
    private const string DeadListDeclaration = """
        layout(std430) buffer _DeadList { uint deadList[]; };
        layout(binding = 0) uniform atomic_uint _DeadList_Counter;

        """;

    /// <summary>
    /// Each thread blanks the record of its own index and adds one to the counter, so the counter
    /// must start at zero to end at the number of threads. That number is groups × 8, and both
    /// buffers need an entry for each thread: 125 groups cover 1000 particles. The list is filled
    /// backwards because entries are taken from the top: with 16 threads deadList[15] holds 0, so
    /// the first take after a full fill, which lowers the count to 15, yields particle 0. The id
    /// written here is the one that Emit later carries over into each new record.
    /// </summary>
    public const string Init = Header + DeadListDeclaration + """
        void main() {
            uint i = gl_GlobalInvocationID.x;
            uint threads = gl_NumWorkGroups.x * 8u;
            Particle p;
            p.id = int(i); p.active_ = 0;
            p.px = 0.0; p.py = 0.0; p.pz = 0.0; p.vx = 0.0; p.vy = 0.0; p.vz = 0.0;
            p.cr = 0.0; p.cg = 0.0; p.cb = 0.0;
            p.scale = 0.0; p.baseScale = 0.0; p.time = 0.0; p.liefTime = 0.0; p.delay = 0.0;
            particles[i] = p;
            deadList[threads - 1u - i] = i;
            atomicCounterIncrement(_DeadList_Counter);
        }
        """;

    /// <summary>
    /// Rebuilds the full list in Init's order while the counter is only topped up, so the two agree
    /// only if the counter was right before. An active record whose time has all bits zero was
    /// never taken off the counter, so adding it would count it twice; minus zero has its sign bit
    /// set and does get added. With 16 particles, 6 of them active and one of those at plus zero,
    /// the counter stands at 11, and the other five bring it to 16. Time is left as it was, which
    /// does no harm to reuse because Emit writes the whole record.
    /// </summary>
    public const string Stop = Header + DeadListDeclaration + """
        void main() {
            uint i = gl_GlobalInvocationID.x;
            uint threads = gl_NumWorkGroups.x * 8u;
            if (particles[i].active_ == 1) {
                if (floatBitsToUint(particles[i].time) != 0u) atomicCounterIncrement(_DeadList_Counter);
                particles[i].active_ = 0;
            }
            deadList[threads - 1u - i] = i;
        }
        """;

    /// <summary>
    /// Each thread takes one index, and the counter drops before any test, so the dispatch must not
    /// run more threads than the pool has entries; the length check only rejects an index outside
    /// the particle buffer. The hash mixes slot and _Time, so equal inputs repeat the same
    /// particle. Jitter is (u - 0.5) × 0.1 an axis, within 0.05 of the position, and a lifetime
    /// between 2 and 4 with u = 0.25 becomes 2.5. Time starts at minus zero because the take has
    /// already lowered the counter; plus zero would make CurlNoiseMain lower it again.
    /// </summary>
    public const string Emit = Header + """
        layout(std430) buffer _ParticlePool { uint pool[]; };
        layout(binding = 0) uniform atomic_uint _ParticlePool_Counter;
        uniform vec4 _Position; uniform vec4 _Color;
        uniform float _MinLifeTime; uniform float _MaxLifeTime; uniform float _Delay;
        uniform float _Scale; uniform float _BaseScale; uniform float _Time;
        const float EMIT_JITTER = 0.05;
        void main() {
            uint slot = pool[atomicCounterDecrement(_ParticlePool_Counter)];
            if (slot >= uint(particles.length())) return;
            uint h = hash32((slot * 0x9E3779B9u) ^ floatBitsToUint(_Time));
            vec3 jitter = vec3(unit01(hash32(h + 1u)) - 0.5, unit01(hash32(h + 2u)) - 0.5, unit01(hash32(h + 3u)) - 0.5) * (2.0 * EMIT_JITTER);
            Particle p;
            p.id = particles[slot].id;
            p.active_ = 1;
            vec3 pos = _Position.xyz + jitter;
            p.px = pos.x; p.py = pos.y; p.pz = pos.z;
            p.vx = 0.0; p.vy = 0.0; p.vz = 0.0;
            p.cr = _Color.x; p.cg = _Color.y; p.cb = _Color.z;
            p.scale = _Scale; p.baseScale = _BaseScale;
            p.time = uintBitsToFloat(NEGATIVE_ZERO);
            p.liefTime = _MinLifeTime + (_MaxLifeTime - _MinLifeTime) * unit01(h);
            p.delay = _Delay;
            particles[slot] = p;
        }
        """;

    /// <summary>
    /// Velocity sums a constant rise, the curl of three noise potentials, a plume and up to eight
    /// rings. Octaves beyond the arrays double the last scale and halve the last gain; each
    /// gradient is weighted by gain × frequency, by the chain rule. Rings are visited newest first,
    /// so the loop ends at the first above the plume. A delay runs out before ageing starts, and a
    /// fresh record gets one move even with zero lifetime. A plus-zero time lowers the counter
    /// once, then is stored as minus zero if still zero, so later steps don't repeat it.
    /// </summary>
    public const string CurlNoiseMain = Header + DeadListDeclaration + """
        // The grid "_P" as a uniform block (the same 512 ints, four to an ivec4): reads from it cost
        // a software renderer far less than reads from a storage buffer.
        layout(std140) uniform _P { ivec4 P4[128]; };
        int gridAt(int j) { return P4[(j >> 2) & 127][j & 3]; }
        uniform int _Octaves; uniform float _Frequency;
        uniform float _NoiseScales[16]; uniform int _NoiseScales_Length;
        uniform float _NoiseGain[16]; uniform int _NoiseGain_Length;
        uniform float _RisingForce[3];
        uniform bool _UseFake; uniform float _Time; uniform float _DeltaTime;
        uniform float _PlumeBase; uniform float _PlumeHeight; uniform float _PlumeCeiling;
        uniform float _RingRadius; uniform float _RingMagnitude; uniform float _RingFalloff;
        uniform float _RingSpeed; uniform float _RingPerSecond;
        uniform float _CurlNoiseIntencity; uniform float _SpeedFactor;

        const vec3 DRIFT = vec3(0.13, -0.29, 0.07);
        const int MAX_RINGS = 8;

        float fade(float t) { return t * t * t * (t * (t * 6.0 - 15.0) + 10.0); }
        float fadeD(float t) { return 30.0 * t * t * (t * (t - 2.0) + 1.0); }
        // The same sixteen directions as CurlFlowField's table, without branches.
        vec3 gradientOf(int hash) {
            int h = hash & 15;
            float su = float(1 - ((h & 1) << 1));
            float sv = float(1 - (h & 2));
            bool low = h < 8;
            bool toY = h < 4;
            bool toX = h == 12 || h == 14;
            return vec3((low ? su : 0.0) + (toX ? sv : 0.0), (low ? 0.0 : su) + (toY ? sv : 0.0), (toX || toY) ? 0.0 : sv);
        }
        vec3 cellGradient(vec3 f, vec3 fd, vec3 fdd, vec3 g000, vec3 g100, vec3 g010, vec3 g110, vec3 g001, vec3 g101, vec3 g011, vec3 g111) {
            float x = f.x, y = f.y, z = f.z, u = fd.x, v = fd.y, w = fd.z;
            float a000 = dot(g000, vec3(x, y, z));
            float a100 = dot(g100, vec3(x - 1.0, y, z));
            float a010 = dot(g010, vec3(x, y - 1.0, z));
            float a110 = dot(g110, vec3(x - 1.0, y - 1.0, z));
            float a001 = dot(g001, vec3(x, y, z - 1.0));
            float a101 = dot(g101, vec3(x - 1.0, y, z - 1.0));
            float a011 = dot(g011, vec3(x, y - 1.0, z - 1.0));
            float a111 = dot(g111, vec3(x - 1.0, y - 1.0, z - 1.0));
            float k1 = a100 - a000; float k2 = a010 - a000; float k3 = a001 - a000;
            float k4 = a000 - a100 - a010 + a110; float k5 = a000 - a010 - a001 + a011;
            float k6 = a000 - a100 - a001 + a101;
            float k7 = -a000 + a100 + a010 - a110 + a001 - a101 - a011 + a111;
            return g000 + u * (g100 - g000) + v * (g010 - g000) + w * (g001 - g000)
                + u * v * (g000 - g100 - g010 + g110) + v * w * (g000 - g010 - g001 + g011) + w * u * (g000 - g100 - g001 + g101)
                + u * v * w * (-g000 + g100 + g010 - g110 + g001 - g101 - g011 + g111)
                + vec3(fdd.x * (k1 + k4 * v + k6 * w + k7 * v * w),
                       fdd.y * (k2 + k4 * u + k5 * w + k7 * u * w),
                       fdd.z * (k3 + k5 * v + k6 * u + k7 * u * v));
        }
        vec3 componentGradient(int hash, int m) { return gradientOf(gridAt((hash + 71 * m) & 511)); }
        void noiseGradients3(vec3 q, out vec3 ga, out vec3 gb, out vec3 gc) {
            float fx = floor(q.x), fy = floor(q.y), fz = floor(q.z);
            int xi = int(fx) & 255, yi = int(fy) & 255, zi = int(fz) & 255;
            vec3 f = vec3(q.x - fx, q.y - fy, q.z - fz);
            vec3 fd = vec3(fade(f.x), fade(f.y), fade(f.z));
            vec3 fdd = vec3(fadeD(f.x), fadeD(f.y), fadeD(f.z));
            int pa = gridAt(xi) + yi; int pb = gridAt(xi + 1) + yi;
            int c000 = gridAt(pa) + zi, c010 = gridAt(pa + 1) + zi, c100 = gridAt(pb) + zi, c110 = gridAt(pb + 1) + zi;
            int h000 = gridAt(c000), h100 = gridAt(c100), h010 = gridAt(c010), h110 = gridAt(c110);
            int h001 = gridAt(c000 + 1), h101 = gridAt(c100 + 1), h011 = gridAt(c010 + 1), h111 = gridAt(c110 + 1);
            ga = cellGradient(f, fd, fdd, gradientOf(h000), gradientOf(h100), gradientOf(h010), gradientOf(h110),
                gradientOf(h001), gradientOf(h101), gradientOf(h011), gradientOf(h111));
            gb = cellGradient(f, fd, fdd, componentGradient(h000, 1), componentGradient(h100, 1), componentGradient(h010, 1), componentGradient(h110, 1),
                componentGradient(h001, 1), componentGradient(h101, 1), componentGradient(h011, 1), componentGradient(h111, 1));
            gc = cellGradient(f, fd, fdd, componentGradient(h000, 2), componentGradient(h100, 2), componentGradient(h010, 2), componentGradient(h110, 2),
                componentGradient(h001, 2), componentGradient(h101, 2), componentGradient(h011, 2), componentGradient(h111, 2));
        }
        void fakeNoise3(int octave, vec3 q, out vec3 da, out vec3 db, out vec3 dc) {
            const float PHASE = 6.2831855 / 256.0;
            int b = (octave * 6) & 511;
            float s0 = sin(q.y + float(gridAt(b)) * PHASE), c0 = cos(q.y + float(gridAt(b)) * PHASE);
            float s1 = sin(q.z + float(gridAt(b + 1)) * PHASE), c1 = cos(q.z + float(gridAt(b + 1)) * PHASE);
            float s2 = sin(q.z + float(gridAt(b + 2)) * PHASE), c2 = cos(q.z + float(gridAt(b + 2)) * PHASE);
            float s3 = sin(q.x + float(gridAt(b + 3)) * PHASE), c3 = cos(q.x + float(gridAt(b + 3)) * PHASE);
            float s4 = sin(q.x + float(gridAt(b + 4)) * PHASE), c4 = cos(q.x + float(gridAt(b + 4)) * PHASE);
            float s5 = sin(q.y + float(gridAt(b + 5)) * PHASE), c5 = cos(q.y + float(gridAt(b + 5)) * PHASE);
            da = vec3(0.0, c0 * c1, -s0 * s1);
            db = vec3(-s2 * s3, 0.0, c2 * c3);
            dc = vec3(c4 * c5, -s4 * s5, 0.0);
        }
        vec3 noiseCurl(vec3 pos, float time) {
            vec3 ga = vec3(0.0), gb = vec3(0.0), gc = vec3(0.0);
            int octaves = clamp(_Octaves, 0, 16);
            for (int i = 0; i < octaves; i++) {
                int j = min(i, _NoiseScales_Length - 1);
                float f = _Frequency * (j >= 0 ? _NoiseScales[j] : 1.0) * ldexp(1.0, i - max(j, 0));
                int k = min(i, _NoiseGain_Length - 1);
                float g = (k >= 0 ? _NoiseGain[k] : 1.0) * ldexp(1.0, max(k, 0) - i);
                vec3 q = pos * f + DRIFT * (time * (1.0 + 0.5 * float(i)));
                float w = g * f;
                if (_UseFake) {
                    vec3 da, db, dc;
                    fakeNoise3(i, q, da, db, dc);
                    ga += w * da; gb += w * db; gc += w * dc;
                } else {
                    vec3 na, nb, nc;
                    noiseGradients3(q, na, nb, nc);
                    ga += w * na; gb += w * nb; gc += w * nc;
                }
            }
            return vec3(gc.y - gb.z, ga.z - gc.x, gb.x - ga.y);
        }
        vec3 plumeVelocity(vec3 pos) {
            if (_PlumeHeight <= 0.0) return vec3(0.0);
            float bottom = _PlumeBase;
            float top = _PlumeBase + _PlumeHeight;
            float fadeWidth = max(_PlumeCeiling, 1e-3);
            float dLower, dUpper;
            float lower = smoothStepD(bottom, bottom + 1.0, pos.y, dLower);
            float upper = 1.0 - smoothStepD(top - fadeWidth, top, pos.y, dUpper);
            float phi = lower * upper;
            float dPhi = dLower * upper - lower * dUpper;
            return vec3(-0.5 * dPhi * pos.x, phi, -0.5 * dPhi * pos.z);
        }
        vec3 ringVelocity(vec3 pos, float time) {
            if (_RingMagnitude == 0.0 || _RingPerSecond <= 0.0 || _RingSpeed <= 0.0 || _RingRadius <= 0.0 || _PlumeHeight <= 0.0) return vec3(0.0);
            float radius = _RingRadius;
            float falloff = max(_RingFalloff, 1e-3);
            float r = sqrt(pos.x * pos.x + pos.z * pos.z);
            float inv = r > 1e-6 ? 1.0 / r : 0.0;
            vec3 a = vec3(-pos.z, 0.0, pos.x) / radius;
            float latest = floor(time * _RingPerSecond);
            vec3 v = vec3(0.0);
            for (int m = 0; m < MAX_RINGS; m++) {
                float k = latest - float(m);
                if (k < 0.0) break;
                float age = time - k / _RingPerSecond;
                float height = _PlumeBase + _RingSpeed * age;
                if (height > _PlumeBase + _PlumeHeight) break;
                float dr = r - radius;
                float dy = pos.y - height;
                float gauss = exp(-(dr * dr + dy * dy) / (falloff * falloff));
                float envelope = min(age, 1.0);
                float dg = -2.0 * gauss / (falloff * falloff);
                vec3 gradG = vec3(dg * dr * pos.x * inv, dg * dy, dg * dr * pos.z * inv);
                v += _RingMagnitude * envelope * (cross(gradG, a) + vec3(0.0, -2.0 * gauss / radius, 0.0));
            }
            return v;
        }
        vec3 flowVelocity(vec3 pos, float time) {
            vec3 v = vec3(_RisingForce[0], _RisingForce[1], _RisingForce[2]);
            v += _CurlNoiseIntencity * noiseCurl(pos, time);
            v += plumeVelocity(pos);
            v += ringVelocity(pos, time);
            return _SpeedFactor * v;
        }
        float lifeScale(float a) {
            float d;
            return smoothStepD(0.0, 0.08, a, d) * (1.0 - smoothStepD(0.7, 1.0, a, d));
        }
        void main() {
            // Only the fields a step reads or changes are loaded and stored.
            uint i = gl_GlobalInvocationID.x;
            if (particles[i].active_ == 0) return;
            float time = particles[i].time;
            float delay = particles[i].delay;
            float life = particles[i].liefTime;
            uint bits = floatBitsToUint(time);
            bool stale = bits == 0u;
            bool fresh = stale || bits == NEGATIVE_ZERO;
            if (delay > 0.0) {
                particles[i].delay = delay - _DeltaTime;
            } else if (!fresh && time >= life) {
                particles[i].active_ = 0;
                uint s = atomicCounterIncrement(_DeadList_Counter);
                deadList[s] = i;
                return;
            } else {
                vec3 pos = vec3(particles[i].px, particles[i].py, particles[i].pz);
                vec3 v = flowVelocity(pos, _Time);
                pos += v * _DeltaTime;
                particles[i].vx = v.x; particles[i].vy = v.y; particles[i].vz = v.z;
                particles[i].px = pos.x; particles[i].py = pos.y; particles[i].pz = pos.z;
                time += _DeltaTime;
                particles[i].scale = lifeScale(clamp(time / max(life, 1e-6), 0.0, 1.0));
            }
            if (stale) atomicCounterDecrement(_DeadList_Counter);
            if (floatBitsToUint(time) == 0u) time = uintBitsToFloat(NEGATIVE_ZERO);
            particles[i].time = time;
        }
        """;
}
