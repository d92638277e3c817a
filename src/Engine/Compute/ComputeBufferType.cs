namespace DriveDash.Engine.Compute;

/// <summary>What a compute buffer is for.</summary>
public enum ComputeBufferType
{
    /// <summary>Plain records that kernels read and write by index.</summary>
    Default,

    /// <summary>The same as <see cref="Default"/>: records of the buffer's stride.</summary>
    Structured,

    /// <summary>A list with a counter: kernels append to it and consume from it.</summary>
    Append,

    /// <summary>Arguments of an indirect dispatch or draw; a counter can be copied into it.</summary>
    IndirectArguments,
}
