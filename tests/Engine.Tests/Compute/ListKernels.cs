/*
 * Pairs four small GLSL compute kernels with C# classes that do the same arithmetic on the CPU, so
 * the same bindings can drive either form. Source ties a kernel's name to its GLSL text, a factory
 * for the CPU class and the names of its buffers. A CPU kernel looks up its buffers in Begin and
 * then works through one thread group per RunGroup call, so Begin has to come first. Fill and
 * Drain are linked by the list and its counter; Params and Lookup stand alone.
 */
using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Compute;

/// <summary>
/// A small program in both languages: "Fill" writes records and appends every third index to a
/// list, "Drain" consumes one index per thread, "Params" copies its parameters into a buffer.
/// </summary>
internal static class ListKernels
{
    /// <summary>
    /// These ids are made from the names declared in the GLSL text, and the CPU kernels use them as
    /// keys into their context. A name changed here must also change in the shader text and in the
    /// buffer lists of Source.
    /// </summary>
    public static readonly int Data = ShaderProperty.ToId("_Data");
    public static readonly int List = ShaderProperty.ToId("_List");
    public static readonly int Out = ShaderProperty.ToId("_Out");
    public static readonly int Offset = ShaderProperty.ToId("_Offset");
    public static readonly int Scale = ShaderProperty.ToId("_Scale");
    public static readonly int Gains = ShaderProperty.ToId("_Gains");
    public static readonly int Tint = ShaderProperty.ToId("_Tint");
    public static readonly int Flag = ShaderProperty.ToId("_Flag");
    public static readonly int Table = ShaderProperty.ToId("_Table");

    /// <summary>
    /// The local_size_x in a GLSL text must agree with the loop in its CPU class: eight threads, or
    /// one for Params, which passes threadsX: 1. If they differ, one dispatch covers different
    /// indices in the two forms.
    /// </summary>
    public static readonly ComputeProgramSource Source = new("ListKernels",
    [
        new ComputeKernelSource("Fill", """
            #version 430
            layout(local_size_x = 8) in;
            layout(std430) buffer _Data { uint data[]; };
            layout(std430) buffer _List { uint list[]; };
            layout(binding = 0) uniform atomic_uint _List_Counter;
            uniform int _Offset;
            void main() {
                uint i = gl_GlobalInvocationID.x;
                data[i] = i * 2u + uint(_Offset);
                if (i % 3u == 0u) { uint s = atomicCounterIncrement(_List_Counter); list[s] = i; }
            }
            """, () => new FillKernel(), ["_Data", "_List"]),
        new ComputeKernelSource("Drain", """
            #version 430
            layout(local_size_x = 8) in;
            layout(std430) buffer _List { uint list[]; };
            layout(std430) buffer _Out { uint outv[]; };
            layout(binding = 0) uniform atomic_uint _List_Counter;
            void main() {
                uint i = gl_GlobalInvocationID.x;
                uint s = atomicCounterDecrement(_List_Counter);
                outv[i] = list[s] + 1000u;
            }
            """, () => new DrainKernel(), ["_List", "_Out"]),
        new ComputeKernelSource("Params", """
            #version 430
            layout(local_size_x = 1) in;
            layout(std430) buffer _Out { float outv[]; };
            uniform float _Scale; uniform float _Gains[8]; uniform int _Gains_Length;
            uniform vec4 _Tint; uniform bool _Flag; uniform int _Offset;
            void main() {
                outv[0] = _Scale;
                outv[1] = float(_Gains_Length);
                for (int k = 0; k < _Gains_Length; k++) outv[2 + k] = _Gains[k];
                outv[10] = _Tint.x; outv[11] = _Tint.y; outv[12] = _Tint.z; outv[13] = _Tint.w;
                outv[14] = _Flag ? 1.0 : 0.0;
                outv[15] = float(_Offset);
            }
            """, () => new ParamsKernel(), ["_Out"], threadsX: 1),
        new ComputeKernelSource("Lookup", """
            #version 430
            layout(local_size_x = 8) in;
            layout(std140) uniform _Table { ivec4 table[4]; };
            layout(std430) buffer _Out { uint outv[]; };
            void main() {
                uint i = gl_GlobalInvocationID.x;
                uint j = 15u - i;
                outv[i] = uint(table[j >> 2][j & 3u]) * 3u;
            }
            """, () => new LookupKernel(), ["_Table", "_Out"]),
    ]);

    /// <summary>
    /// With an offset of 5, index 3 stores 3 * 2 + 5 = 11 and is also appended, as 3 divides it.
    /// Group 0 appends 0, 3 and 6; group 1 appends 9, 12 and 15.
    /// </summary>
    private sealed class FillKernel : CpuKernel
    {
        private CpuComputeBuffer _data = null!;
        private CpuComputeBuffer _list = null!;
        private uint _offset;

        public override void Begin(CpuKernelContext context)
        {
            _data = context.GetBuffer(Data);
            _list = context.GetBuffer(List);
            _offset = (uint)context.GetInt(Offset);
        }

        public override void RunGroup(int groupX, int groupY, int groupZ)
        {
            var data = _data.AsSpan<uint>();
            for (var t = 0; t < 8; t++)
            {
                // This is the CPU counterpart of gl_GlobalInvocationID.x. The Y and Z group
                // numbers are ignored, so a dispatch has to be one-dimensional or indices repeat.
                var i = (uint)((groupX * 8) + t);
                data[(int)i] = (i * 2) + _offset;
                // The loop appends in ascending order within a group, while GLSL invocations may
                // raise the counter in any order, so a comparison of both lists should not depend
                // on entry order.
                if (i % 3 == 0)
                    _list.Append(i);
            }
        }
    }

    /// <summary>
    /// Takes eight entries per group without asking how many are left, so the list must hold that
    /// many beforehand. Three Fill groups append 0, 3, and so on up to 21, which is exactly eight
    /// entries and enough for one group here.
    /// </summary>
    private sealed class DrainKernel : CpuKernel
    {
        private CpuComputeBuffer _list = null!;
        private CpuComputeBuffer _out = null!;

        public override void Begin(CpuKernelContext context)
        {
            _list = context.GetBuffer(List);
            _out = context.GetBuffer(Out);
        }

        public override void RunGroup(int groupX, int groupY, int groupZ)
        {
            for (var t = 0; t < 8; t++)
            {
                // The GLSL form reads the slot returned by atomicCounterDecrement, which is the
                // counter after the decrement: with a counter of 8 the first read is slot 7, the
                // last live entry.
                var value = _list.Consume();
                _out.AsSpan<uint>()[(groupX * 8) + t] = value + 1000;
            }
        }
    }

    /// <summary>
    /// Slot 0 holds the scale, 1 the gain count, 2 to 9 the gains, 10 to 13 the tint, 14 the flag
    /// and 15 the offset, so the output needs 16 floats. More than eight gains would run into the
    /// tint's slots.
    /// </summary>
    private sealed class ParamsKernel : CpuKernel
    {
        /// <summary>
        /// The context is kept because the parameters are read in RunGroup, not in Begin.
        /// </summary>
        private CpuKernelContext _context = null!;
        private CpuComputeBuffer _out = null!;

        public override void Begin(CpuKernelContext context)
        {
            _context = context;
            _out = context.GetBuffer(Out);
        }

        public override void RunGroup(int groupX, int groupY, int groupZ)
        {
            var o = _out.AsSpan<float>();
            o[0] = _context.GetFloat(Scale);
            var gains = _context.GetFloats(Gains);
            o[1] = gains.Length;
            for (var k = 0; k < gains.Length; k++)
                o[2 + k] = gains[k];
            Vector4 tint = _context.GetVector(Tint);
            (o[10], o[11], o[12], o[13]) = (tint.X, tint.Y, tint.Z, tint.W);
            o[14] = _context.GetBool(Flag) ? 1 : 0;
            o[15] = _context.GetInt(Offset);
        }
    }

    /// <summary>
    /// Reads the table backwards and triples the value. Thread 2 reads entry 13, which the GLSL
    /// finds as table[3][1], since std140 packs four ints per ivec4, and the CPU form as flat int
    /// 13. The 16 entries cover two groups; a third would make the index negative.
    /// </summary>
    private sealed class LookupKernel : CpuKernel
    {
        private CpuComputeBuffer _table = null!;
        private CpuComputeBuffer _out = null!;

        public override void Begin(CpuKernelContext context)
        {
            _table = context.GetBuffer(Table);
            _out = context.GetBuffer(Out);
        }

        public override void RunGroup(int groupX, int groupY, int groupZ)
        {
            for (var t = 0; t < 8; t++)
            {
                var i = (groupX * 8) + t;
                _out.AsSpan<uint>()[i] = (uint)_table.AsSpan<int>()[15 - i] * 3;
            }
        }
    }
}
