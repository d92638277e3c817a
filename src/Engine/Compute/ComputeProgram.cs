using System.Numerics;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Compute;

/// <summary>
/// A compute program on one device: kernels found by name, parameters set by property
/// identifier (<see cref="ShaderProperty.ToId"/>) or name, buffers bound per kernel, and
/// dispatch of x × y × z thread groups. Parameters belong to the program and keep their values
/// between dispatches, for every kernel; a buffer binding belongs to one kernel. A float array's
/// length reaches GLSL as the int uniform "NAME_Length" when the kernel declares one.
/// </summary>
public abstract class ComputeProgram
{
    private readonly Dictionary<int, Value> _values = [];
    private readonly Dictionary<int, ComputeBuffer>[] _bindings;
    private readonly int[][] _bufferIds;

    protected ComputeProgram(ComputeDevice device, ComputeProgramSource source)
    {
        Device = device;
        Source = source;
        _bindings = new Dictionary<int, ComputeBuffer>[source.Kernels.Count];
        _bufferIds = new int[source.Kernels.Count][];
        for (var k = 0; k < source.Kernels.Count; k++)
        {
            _bindings[k] = [];
            _bufferIds[k] = [.. source.Kernels[k].Buffers.Select(ShaderProperty.ToId)];
        }
    }

    public ComputeDevice Device { get; }

    public ComputeProgramSource Source { get; }

    public string Name => Source.Name;

    /// <summary>The handle of the kernel named <paramref name="name"/>; throws when the program has none.</summary>
    public int FindKernel(string name)
    {
        for (var k = 0; k < Source.Kernels.Count; k++)
        {
            if (Source.Kernels[k].Name == name)
                return k;
        }
        throw new ArgumentException($"{Source} has no kernel named '{name}'.", nameof(name));
    }

    public bool HasKernel(string name) => Source.Kernels.Any(k => k.Name == name);

    public (int X, int Y, int Z) GetKernelThreadGroupSizes(int kernel)
    {
        var k = KernelSource(kernel);
        return (k.ThreadsX, k.ThreadsY, k.ThreadsZ);
    }

    public void SetInt(int id, int value) => _values[id] = new Value(ValueKind.Int, value, default, null);

    public void SetFloat(int id, float value) => _values[id] = new Value(ValueKind.Float, 0, new Vector4(value, 0, 0, 0), null);

    public void SetBool(int id, bool value) => _values[id] = new Value(ValueKind.Int, value ? 1 : 0, default, null);

    public void SetVector(int id, Vector4 value) => _values[id] = new Value(ValueKind.Vector, 0, value, null);

    /// <summary>Sets a float array of the given length (a copy is kept; the same length reuses it).</summary>
    public void SetFloats(int id, ReadOnlySpan<float> values)
    {
        var array = _values.TryGetValue(id, out var old) && old.Floats is { } existing && existing.Length == values.Length
            ? existing
            : new float[values.Length];
        values.CopyTo(array);
        _values[id] = new Value(ValueKind.Floats, 0, default, array);
    }

    public void SetFloats(int id, params float[] values) => SetFloats(id, (ReadOnlySpan<float>)values);

    public void SetInt(string name, int value) => SetInt(ShaderProperty.ToId(name), value);

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    public void SetBool(string name, bool value) => SetBool(ShaderProperty.ToId(name), value);

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public void SetFloats(string name, params float[] values) => SetFloats(ShaderProperty.ToId(name), values);

    /// <summary>Binds <paramref name="buffer"/> under the property <paramref name="id"/> for one kernel.</summary>
    public void SetBuffer(int kernel, int id, ComputeBuffer buffer)
    {
        KernelSource(kernel);
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.CheckValid();
        if (!ReferenceEquals(buffer.Device, Device))
            throw new ArgumentException($"{buffer} belongs to another compute device than {Source}.", nameof(buffer));
        _bindings[kernel][id] = buffer;
    }

    public void SetBuffer(int kernel, string name, ComputeBuffer buffer) => SetBuffer(kernel, ShaderProperty.ToId(name), buffer);

    /// <summary>Raised for every dispatch (kernel name, groups x, y, z), also one of zero groups; for tools and tests.</summary>
    public event Action<string, int, int, int>? Dispatched;

    /// <summary>A parameter as last set (0 when never set), as the kernels read it.</summary>
    public int GetInt(int id) => ReadInt(id);

    public float GetFloat(int id) => ReadFloat(id);

    public Vector4 GetVector(int id) => ReadVector(id);

    public IReadOnlyList<float> GetFloats(int id) => ReadFloats(id);

    /// <summary>Runs <paramref name="kernel"/> over x × y × z thread groups; zero groups do nothing.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var source = KernelSource(kernel);
        ArgumentOutOfRangeException.ThrowIfNegative(groupsX);
        ArgumentOutOfRangeException.ThrowIfNegative(groupsY);
        ArgumentOutOfRangeException.ThrowIfNegative(groupsZ);
        foreach (var id in _bufferIds[kernel])
        {
            if (!_bindings[kernel].TryGetValue(id, out var b))
                throw new InvalidOperationException($"Kernel '{source.Name}' of {Source} needs the buffer '{ShaderProperty.NameOf(id)}' bound before a dispatch.");
            b.CheckValid();
        }
        Dispatched?.Invoke(source.Name, groupsX, groupsY, groupsZ);
        if (groupsX == 0 || groupsY == 0 || groupsZ == 0)
            return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        DispatchCore(kernel, groupsX, groupsY, groupsZ);
        Device.AddDispatchTime(System.Diagnostics.Stopwatch.GetTimestamp() - start);
    }

    protected abstract void DispatchCore(int kernel, int groupsX, int groupsY, int groupsZ);

    protected ComputeKernelSource KernelSource(int kernel) =>
        kernel >= 0 && kernel < Source.Kernels.Count
            ? Source.Kernels[kernel]
            : throw new ArgumentOutOfRangeException(nameof(kernel), $"{Source} has no kernel handle {kernel}.");

    /// <summary>The buffers bound for a kernel, by property identifier.</summary>
    protected IReadOnlyDictionary<int, ComputeBuffer> Bindings(int kernel) => _bindings[kernel];

    internal ComputeBuffer BoundBuffer(int kernel, int id) =>
        _bindings[kernel].TryGetValue(id, out var b)
            ? b
            : throw new InvalidOperationException($"Kernel '{Source.Kernels[kernel].Name}' has no buffer bound as '{ShaderProperty.NameOf(id)}'.");

    /// <summary>How a parameter was last set, for backends that upload it: false when it never was.</summary>
    protected bool TryGetValue(int id, out ValueKind kind, out int intValue, out Vector4 vector, out float[]? floats)
    {
        if (_values.TryGetValue(id, out var v))
        {
            (kind, intValue, vector, floats) = (v.Kind, v.Int, v.Vector, v.Floats);
            return true;
        }
        (kind, intValue, vector, floats) = (default, 0, default, null);
        return false;
    }

    internal int ReadInt(int id) => _values.TryGetValue(id, out var v)
        ? v.Kind switch { ValueKind.Int => v.Int, ValueKind.Float => (int)v.Vector.X, _ => 0 }
        : 0;

    internal float ReadFloat(int id) => _values.TryGetValue(id, out var v)
        ? v.Kind switch { ValueKind.Float => v.Vector.X, ValueKind.Int => v.Int, ValueKind.Floats when v.Floats!.Length > 0 => v.Floats[0], _ => 0 }
        : 0;

    internal Vector4 ReadVector(int id) => _values.TryGetValue(id, out var v) && v.Kind is ValueKind.Vector or ValueKind.Float ? v.Vector : default;

    internal float[] ReadFloats(int id) => _values.TryGetValue(id, out var v) && v.Floats is { } f ? f : [];

    public override string ToString() => $"{Source} on {Device.Name}";

    protected enum ValueKind
    {
        Int,
        Float,
        Vector,
        Floats,
    }

    private readonly record struct Value(ValueKind Kind, int Int, Vector4 Vector, float[]? Floats);
}
