using System.Runtime.InteropServices;
using System.Text;
using DriveDash.Engine.Compute;
using Silk.NET.OpenGL;

namespace DriveDash.Engine.Desktop.Compute;

/// <summary>
/// OpenGL 4.3 compute on the window's own GL context: buffers are shader storage buffers
/// (an append buffer has an atomic counter buffer beside it), kernels are GLSL compute programs.
/// The GL functions come from the context's own loader. Must be used on the window's thread,
/// while the window is open. raylib's state is left as it expects it (see <see cref="Tidy"/>).
/// </summary>
public sealed unsafe class GlComputeDevice : ComputeDevice
{
    private GlComputeDevice(GL gl, string renderer, int major, int minor)
    {
        Gl = gl;
        Renderer = renderer;
        Version = (major, minor);
    }

    internal GL Gl { get; }

    public string Renderer { get; }

    public (int Major, int Minor) Version { get; }

    public override string Name => $"GPU: {Renderer}, OpenGL {Version.Major}.{Version.Minor} compute";

    public override bool IsGpu => true;

    /// <summary>
    /// Binds GL through the current context's loader and checks for OpenGL 4.3; null, with the
    /// reason, when that cannot be had. Call after the window has opened.
    /// </summary>
    public static GlComputeDevice? TryCreate(out string reason)
    {
        try
        {
            var loader = ProcLoader();
            if (loader is null)
            {
                reason = "no OpenGL function loader on this platform";
                return null;
            }
            var gl = GL.GetApi(loader);
            gl.GetInteger(GetPName.MajorVersion, out int major);
            gl.GetInteger(GetPName.MinorVersion, out int minor);
            var renderer = gl.GetStringS(StringName.Renderer) ?? "unknown renderer";
            if (major < 4 || (major == 4 && minor < 3))
            {
                reason = $"OpenGL {major}.{minor} on {renderer} has no compute shaders (4.3 needed)";
                return null;
            }
            reason = "";
            return new GlComputeDevice(gl, renderer, major, minor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            reason = $"OpenGL could not be bound: {e.Message}";
            return null;
        }
    }

    protected override ComputeBuffer CreateBufferCore(int count, int stride, ComputeBufferType type) => new GlComputeBuffer(this, count, stride, type);

    protected override ComputeProgram CreateProgramCore(ComputeProgramSource source) => new GlComputeProgram(this, source);

    /// <summary>Unbinds what the compute calls bound on the generic targets, so raylib's next draw starts clean.</summary>
    internal void Tidy()
    {
        Gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
        Gl.BindBuffer(BufferTargetARB.AtomicCounterBuffer, 0);
        Gl.BindBuffer(BufferTargetARB.CopyReadBuffer, 0);
        Gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, 0);
        Gl.BindBuffer(BufferTargetARB.UniformBuffer, 0);
    }

    /// <summary>Finishes raylib's queued drawing first, so GPU work stays in program order.</summary>
    internal static void FlushRaylib() => Raylib_cs.Rlgl.DrawRenderBatchActive();

    internal bool HasError(out ErrorCode error)
    {
        error = (ErrorCode)Gl.GetError();
        return error != ErrorCode.NoError;
    }

    internal void CheckError(string what)
    {
        var error = (ErrorCode)Gl.GetError();
        if (error != ErrorCode.NoError)
            throw new InvalidOperationException($"OpenGL reported {error} after {what}.");
    }

    private static Func<string, nint>? ProcLoader()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var lib = NativeLibrary.Load("libGL.so.1");
            var get = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "glXGetProcAddressARB");
            return name =>
            {
                var z = Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = z)
                    return get(p);
            };
        }
        if (OperatingSystem.IsWindows())
        {
            var lib = NativeLibrary.Load("opengl32.dll");
            var get = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "wglGetProcAddress");
            return name =>
            {
                var z = Encoding.ASCII.GetBytes(name + "\0");
                nint f;
                fixed (byte* p = z)
                    f = get(p);
                // wglGetProcAddress gives nothing for the GL 1.1 functions; those live in opengl32 itself.
                return f is 0 or 1 or 2 or 3 or -1 && NativeLibrary.TryGetExport(lib, name, out var direct) ? direct : f;
            };
        }
        return null;
    }
}
