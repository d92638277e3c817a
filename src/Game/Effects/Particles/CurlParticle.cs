using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles.Utility;
using K = DriveDash.Game.Effects.Particles.CurlParticleKernels;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// One particle simulation on the compute device: <see cref="_particleNumLimit"/> records, the
/// list of free slots, the four kernels and a combined mesh that draws every particle in a few
/// draws. <see cref="Burst"/> restarts every slot from parameters; <see cref="Emit"/> lets the
/// kernels start free slots in batches of 8. While active, each frame counts down the time the
/// particles need, steps the flow field and draws them; when the countdown ends it deactivates
/// and, with <see cref="AutoRelease"/>, calls its <see cref="OnStop"/> handlers.
/// Set up when created (the scene-load step); the frame step simulates and draws.
/// </summary>
public class CurlParticle : CacheBehaviour
{
    public int _particleNumLimit = 10000;
    public float _minLifeTime = 1.0f;
    public float _maxLifeTime = 5.0f;
    public float _baseScale = 0.001f;
    public float _randomRange = 0.01f;
    public Mesh? _mesh;
    public Shader? _shader;
    public ComputeProgramSource? _computeShader;
    public CurlParticleProfile? _curlParticleProfile;

    private int[] _p = [];
    private ComputeBuffer? _gridData;
    private Mesh? _combinedMesh;
    private Material? _material;
    private readonly List<MaterialPropertyBlock> _propertyBlocks = [];
    private Particle[] _particles = [];
    private ComputeBuffer? _particlesBuffer;
    private readonly int[] _particleArgs = [0, 1, 0, 0];
    private ComputeBuffer? _particleArgsBuffer;
    private ComputeBuffer? _particlePoolBuffer;
    private ComputeProgram? _program;
    private int _initKernel, _stopKernel, _emitKernel, _curlnoiseKernel;
    private int _particleNumPerMesh;
    private int _meshNum;
    private bool _isActive;
    private bool _isInitialized;
    private bool _autoRelease = true;
    private float _lifeTime;
    private int _lastSubMesh;

    // Identifiers of the shader property names, looked up once.
    private int _idParticles, _idDeadList, _idParticlePool, _idP, _idOctaves, _idFrequency, _idNoiseScales, _idNoiseGain,
        _idRisingForce, _idUseFake, _idTime, _idPlumeBase, _idPlumeHeight, _idPlumeCeiling, _idRingRadius, _idRingMagnitude,
        _idRingFalloff, _idRingSpeed, _idRingPerSecond, _idCurlNoiseIntencity, _idSpeedFactor, _idDeltaTime, _idPosition,
        _idColor, _idMinLifeTime, _idMaxLifeTime, _idDelay, _idScale, _idBaseScale, _idIdOffset;

    /// <summary>Called by <see cref="Release"/>, in the order attached.</summary>
    public Action<CurlParticle>? OnStop { get; set; }

    public bool AutoRelease
    {
        get => _autoRelease;
        set => _autoRelease = value;
    }

    /// <summary>Simulated and drawn this frame.</summary>
    public bool IsActive => _isActive;

    public bool IsInitialized => _isInitialized;

    /// <summary>Seconds left until the current particles are expected to be gone.</summary>
    public float LifeTime => _lifeTime;

    public int ParticleNumPerMesh => _particleNumPerMesh;

    public int MeshNum => _meshNum;

    public IReadOnlyList<MaterialPropertyBlock> PropertyBlocks => _propertyBlocks;

    public Material? Material => _material;

    public Mesh? CombinedMesh => _combinedMesh;

    /// <summary>
    /// A combined mesh of copies of <see cref="_mesh"/> made ahead by the set-up and shared by the
    /// controllers of one template. It is used when it holds the controller's number of copies per
    /// mesh; otherwise (or when none is given) the controller makes its own at start.
    /// </summary>
    public Mesh? SharedCombinedMesh { get; set; }

    /// <summary>The compute program this controller dispatches on (its device's copy of <see cref="_computeShader"/>).</summary>
    public ComputeProgram? Program => _program;

    public ComputeBuffer? ParticlesBuffer => _particlesBuffer;

    public ComputeBuffer? PoolBuffer => _particlePoolBuffer;

    /// <summary>The red, green and blue of the profile's colour.</summary>
    private Vector3 ColorVec
    {
        get
        {
            var c = _curlParticleProfile?.ParticleColor ?? Color.White;
            return new Vector3(c.R, c.G, c.B);
        }
    }

    protected override void OnSceneLoad() => Initialize();

    protected override void OnFrame()
    {
        if (!_isActive || !_isInitialized)
            return;
        _lifeTime -= Time.DeltaTime;
        if (_lifeTime <= 0f)
        {
            Deactivate();
            return;
        }
        UpdatePosition(RenderSystem.Of(Runtime).MainCamera);
    }

    protected override void OnEnd() => Dispose();

    /// <summary>Restarts every slot from <paramref name="paramList"/>, <paramref name="particleCount"/> slots per parameter in runs.</summary>
    public void Burst(ParticleParam[] paramList, int particleCount)
    {
        ArgumentNullException.ThrowIfNull(paramList);
        if (!_isInitialized)
            Initialize();
        DispatchStop();
        ResetParticles(paramList, particleCount);
        Activate();
    }

    public void EmitWithVertices(IReadOnlyList<Vector3> vertices, int particleCount, float delay)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var array = vertices as Vector3[] ?? [.. vertices];
        var param = new ParticleParam[array.Length];
        for (var i = 0; i < array.Length; i++)
            param[i] = new ParticleParam { Position = array[i], Color = ColorVec, Delay = delay };
        Burst(param, particleCount);
    }

    /// <summary>A burst from the vertices of the mesh <paramref name="filter"/> shows, jittered in its own space and placed in the world.</summary>
    public void EmitWithMesh(MeshFilter filter, int particleCount, float delay)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var vertices = filter.Mesh?.Vertices ?? [];
        var m = filter.Transform.LocalToWorld;
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(CurlParticleUtility.GetRandomVector(Random, vertices[i], _randomRange), m);
        EmitWithVertices(vertices, particleCount, delay);
    }

    /// <summary>Starts up to <paramref name="count"/> particles at <paramref name="p"/> in batches of 8; nothing when fewer than 8 slots are free.</summary>
    public void Emit(ParticleParam p, int count)
    {
        if (!_isInitialized)
            Initialize();
        var program = _program!;
        program.SetBuffer(_emitKernel, _idParticles, _particlesBuffer!);
        program.SetBuffer(_emitKernel, _idParticlePool, _particlePoolBuffer!);
        program.SetVector(_idPosition, new Vector4(CurlParticleUtility.GetRandomVector(Random, p.Position, _randomRange), 0f));
        program.SetVector(_idColor, new Vector4(p.Color, 0f));
        program.SetFloat(_idMinLifeTime, _minLifeTime);
        program.SetFloat(_idMaxLifeTime, _maxLifeTime);
        program.SetFloat(_idDelay, p.Delay);
        program.SetFloat(_idScale, 1.0f);
        program.SetFloat(_idBaseScale, _baseScale);
        program.SetFloat(_idTime, (float)Time.Time);

        var free = GetParticlePoolSize();
        if (free < K.ThreadsPerGroup)
            return;
        program.Dispatch(_emitKernel, Math.Min(count / K.ThreadsPerGroup, free / K.ThreadsPerGroup), 1, 1);
        if (_maxLifeTime + p.Delay > _lifeTime)
            _lifeTime = _maxLifeTime + p.Delay;
        Activate();
    }

    /// <summary>Kills every live particle (the countdown goes on).</summary>
    public void Stop() => DispatchStop();

    /// <summary>Calls the <see cref="OnStop"/> handlers with this controller.</summary>
    public void Release() => OnStop.SafeInvoke(this);

    /// <summary>The free slots as the GPU counts them (reads 16 bytes back).</summary>
    public int FreeCount => _isInitialized && _particlePoolBuffer is { IsValid: true } ? GetParticlePoolSize() : 0;

    private void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        LookUpIds();
        var profile = _curlParticleProfile ?? new CurlParticleProfile();
        _curlParticleProfile = profile;
        _p = CurlParticleUtility.CreateGrid(CurlParticleProfile.ClampSeed(profile.Seed));
        _particles = GenerateParticles();
        var vertices = _mesh?.VertexCount ?? 0;
        // The copies past the last particle are never shaded all the same: the last draw takes a
        // sub-mesh of just the copies left (AddLastBlock).
        _particleNumPerMesh = vertices == 0 ? 0 : CurlParticleUtility.MAX_VERTEX_NUM / vertices;
        _meshNum = _particleNumPerMesh == 0 ? 0 : (int)MathF.Ceiling(_particleNumLimit / (float)_particleNumPerMesh);
        _material = new Material(_shader ?? CurlParticleRender.ShaderFor(ComputeDevice.Of(Runtime)), "CurlParticle") { Transparent = true, DoubleSided = true };
        for (var i = 0; i < _meshNum; i++)
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat(_idIdOffset, i * _particleNumPerMesh);
            _propertyBlocks.Add(block);
        }
        _combinedMesh = _mesh is null ? new Mesh("CurlParticle (no template)")
            : SharedCombinedMesh is { } shared && shared.VertexCount == _particleNumPerMesh * vertices ? shared
            : CurlParticleUtility.CreateCombinedMesh(_mesh, _particleNumPerMesh);
        _lastSubMesh = AddLastBlock(_combinedMesh);
        var device = ComputeDevice.Of(Runtime);
        _particlesBuffer = device.CreateBuffer(_particleNumLimit, System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>(), ComputeBufferType.Default);
        _particlePoolBuffer = device.CreateBuffer(_particleNumLimit, sizeof(int), ComputeBufferType.Append);
        _particlePoolBuffer.SetCounterValue(0);
        _particleArgsBuffer = device.CreateBuffer(4, sizeof(int), ComputeBufferType.IndirectArguments);
        (_particleArgs[0], _particleArgs[1], _particleArgs[2], _particleArgs[3]) = (0, 1, 0, 0);
        _program = device.LoadProgram(_computeShader ?? K.Source);
        _initKernel = _program.FindKernel("Init");
        _stopKernel = _program.FindKernel("Stop");
        _emitKernel = _program.FindKernel("Emit");
        _curlnoiseKernel = _program.FindKernel("CurlNoiseMain");
        DispatchInit();
    }

    /// <summary>
    /// When the last draw needs fewer copies than the combined mesh holds, a sub-mesh with the
    /// indices of just those copies, so that copies past the buffer's end are never shaded;
    /// returns the sub-mesh the last draw uses. A shared combined mesh is shared by the controllers
    /// of one template, so a sub-mesh of that many copies is reused when another already made it.
    /// </summary>
    private int AddLastBlock(Mesh combined)
    {
        if (_mesh is null || _meshNum == 0)
            return 0;
        var left = _particleNumLimit - ((_meshNum - 1) * _particleNumPerMesh);
        if (left >= _particleNumPerMesh)
            return 0;
        var length = left * _mesh.GetIndexSpan(0).Length;
        for (var s = 1; s < combined.SubMeshCount; s++)
        {
            if (combined.GetIndexSpan(s).Length == length)
                return s;
        }
        var sub = combined.SubMeshCount;
        combined.SetTriangles(combined.GetIndexSpan(0)[..length].ToArray(), sub, calculateBounds: false);
        return sub;
    }

    private void LookUpIds()
    {
        _idParticles = ShaderProperty.ToId("_Particles");
        _idDeadList = ShaderProperty.ToId("_DeadList");
        _idParticlePool = ShaderProperty.ToId("_ParticlePool");
        _idP = ShaderProperty.ToId("_P");
        _idOctaves = ShaderProperty.ToId("_Octaves");
        _idFrequency = ShaderProperty.ToId("_Frequency");
        _idNoiseScales = ShaderProperty.ToId("_NoiseScales");
        _idNoiseGain = ShaderProperty.ToId("_NoiseGain");
        _idRisingForce = ShaderProperty.ToId("_RisingForce");
        _idUseFake = ShaderProperty.ToId("_UseFake");
        _idTime = ShaderProperty.ToId("_Time");
        _idPlumeBase = ShaderProperty.ToId("_PlumeBase");
        _idPlumeHeight = ShaderProperty.ToId("_PlumeHeight");
        _idPlumeCeiling = ShaderProperty.ToId("_PlumeCeiling");
        _idRingRadius = ShaderProperty.ToId("_RingRadius");
        _idRingMagnitude = ShaderProperty.ToId("_RingMagnitude");
        _idRingFalloff = ShaderProperty.ToId("_RingFalloff");
        _idRingSpeed = ShaderProperty.ToId("_RingSpeed");
        _idRingPerSecond = ShaderProperty.ToId("_RingPerSecond");
        _idCurlNoiseIntencity = ShaderProperty.ToId("_CurlNoiseIntencity");
        _idSpeedFactor = ShaderProperty.ToId("_SpeedFactor");
        _idDeltaTime = ShaderProperty.ToId("_DeltaTime");
        _idPosition = ShaderProperty.ToId("_Position");
        _idColor = ShaderProperty.ToId("_Color");
        _idMinLifeTime = ShaderProperty.ToId("_MinLifeTime");
        _idMaxLifeTime = ShaderProperty.ToId("_MaxLifeTime");
        _idDelay = ShaderProperty.ToId("_Delay");
        _idScale = ShaderProperty.ToId("_Scale");
        _idBaseScale = ShaderProperty.ToId("_BaseScale");
        _idIdOffset = ShaderProperty.ToId("_IdOffset");
    }

    private Particle[] GenerateParticles()
    {
        var records = new Particle[_particleNumLimit];
        var color = ColorVec;
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = new Particle
            {
                id = i,
                active = 1,
                position = Vector3.Zero,
                velocity = Vector3.Zero,
                color = color,
                scale = 1f,
                baseScale = _baseScale,
                time = 0f,
                liefTime = 0f,
                delay = 0f,
            };
        }
        return records;
    }

    private void ResetParticles(ParticleParam[] paramList, int particleCount)
    {
        var end = float.MinValue;
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            var k = particleCount > 0 ? i / particleCount : int.MaxValue;
            if (k >= paramList.Length)
            {
                p.active = 0;
                p.liefTime = 0f;
                continue;
            }
            p.active = 1;
            p.position = CurlParticleUtility.GetRandomVector(Random, paramList[k].Position, _randomRange);
            p.delay = paramList[k].Delay;
            p.color = paramList[k].Color;
            p.scale = 1f;
            p.time = 0f;
            p.liefTime = Random.Range(_minLifeTime, _maxLifeTime);
            p.velocity = Vector3.Zero;
            if (p.liefTime + p.delay > end)
                end = p.liefTime + p.delay;
        }
        _lifeTime = end;
        _particlesBuffer!.SetData(_particles);
    }

    private void DispatchInit() => DispatchWithList(_initKernel);

    private void DispatchStop() => DispatchWithList(_stopKernel);

    private void DispatchWithList(int kernel)
    {
        _program!.SetBuffer(kernel, _idParticles, _particlesBuffer!);
        _program.SetBuffer(kernel, _idDeadList, _particlePoolBuffer!);
        _program.Dispatch(kernel, _particleNumLimit / K.ThreadsPerGroup, 1, 1);
    }

    private int GetParticlePoolSize()
    {
        _particleArgsBuffer!.SetData(_particleArgs);
        ComputeBuffer.CopyCount(_particlePoolBuffer!, _particleArgsBuffer, 0);
        _particleArgsBuffer.GetData(_particleArgs);
        return _particleArgs[0];
    }

    private void UpdatePosition(Camera? camera)
    {
        var profile = _curlParticleProfile!;
        var program = _program!;
        var f = CurlParticleProfile.ClampFrequency(profile.Frequency);
        var o = CurlParticleProfile.ClampOctaves(profile.Octaves);
        if (_gridData is null)
        {
            _gridData = ComputeDevice.Of(Runtime).CreateBuffer(512, sizeof(int), ComputeBufferType.Default);
            _gridData.SetData(_p);
        }
        program.SetInt(_idOctaves, o);
        program.SetFloat(_idFrequency, f);
        program.SetBuffer(_curlnoiseKernel, _idP, _gridData);
        program.SetFloats(_idNoiseScales, profile.NoiseScales ?? []);
        program.SetFloats(_idNoiseGain, profile.NoiseGain ?? []);
        program.SetFloats(_idRisingForce, stackalloc float[] { profile.RisingForce.X, profile.RisingForce.Y, profile.RisingForce.Z });
        program.SetBool(_idUseFake, profile.CurlNoiseType != CurlNoiseType.Normal);
        program.SetFloat(_idTime, (float)Time.Time);
        program.SetFloat(_idPlumeBase, profile.PlumeBase);
        program.SetFloat(_idPlumeHeight, profile.PlumeHeight);
        program.SetFloat(_idPlumeCeiling, profile.PlumeCeiling);
        program.SetFloat(_idRingRadius, profile.RingRadius);
        program.SetFloat(_idRingMagnitude, profile.RingMagnitude);
        program.SetFloat(_idRingFalloff, profile.RingFalloff);
        program.SetFloat(_idRingSpeed, profile.RingSpeed);
        program.SetFloat(_idRingPerSecond, profile.RingPerSecond);
        program.SetFloat(_idCurlNoiseIntencity, profile.CurlNoiseIntencity);
        program.SetFloat(_idSpeedFactor, profile.SpeedFactor);
        program.SetBuffer(_curlnoiseKernel, _idParticles, _particlesBuffer!);
        program.SetBuffer(_curlnoiseKernel, _idDeadList, _particlePoolBuffer!);
        program.SetFloat(_idDeltaTime, Time.DeltaTime);
        program.Dispatch(_curlnoiseKernel, _particleNumLimit / K.ThreadsPerGroup, 1, 1);

        _material!.SetBuffer(_idParticles, _particlesBuffer!);
        for (var i = 0; i < _meshNum; i++)
        {
            _propertyBlocks[i].SetFloat(_idIdOffset, i * _particleNumPerMesh);
            var subMesh = i == _meshNum - 1 ? _lastSubMesh : 0;
            Graphics.DrawMesh(Runtime, _combinedMesh!, Transform.Position, Transform.Rotation, _material, 0, camera, subMesh, _propertyBlocks[i]);
        }
    }

    private void Deactivate()
    {
        _isActive = false;
        if (_autoRelease)
            Release();
    }

    private void Activate() => _isActive = true;

    private void Dispose()
    {
        _particlesBuffer?.Release();
        _particleArgsBuffer?.Release();
        _particlePoolBuffer?.Release();
        _gridData?.Release();
        _particlesBuffer = null;
        _particleArgsBuffer = null;
        _particlePoolBuffer = null;
        _gridData = null;
        _isActive = false;
    }
}
