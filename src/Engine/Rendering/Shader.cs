namespace DriveDash.Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Directional lights + ambient; colour × main texture × vertex colour.</summary>
    Lit,

    /// <summary>Colour × main texture × vertex colour, no lighting.</summary>
    Unlit,

    /// <summary>As <see cref="Lit"/>; meant for meshes whose look is in their vertex colours.</summary>
    VertexColorLit,

    /// <summary>The sky behind everything: a vertical gradient, or "_MainTex" as a panorama.</summary>
    Sky,

    /// <summary>A program of its own (<see cref="Shader.VertexSource"/>, <see cref="Shader.FragmentSource"/>).</summary>
    Custom,
}

/// <summary>
/// How a material is drawn. The built-in kinds are shared instances; a custom shader carries
/// GLSL 330 sources that receive raylib's standard attributes and uniforms (mvp, matModel,
/// matNormal, colDiffuse, texture0) plus every float, vector, colour and texture property of
/// its material and property block under the property's own name.
/// </summary>
public sealed class Shader
{
    private Shader(string name, ShaderKind kind, string? vertexSource, string? fragmentSource)
    {
        Name = name;
        Kind = kind;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public static Shader Lit { get; } = new("Lit", ShaderKind.Lit, null, null);

    public static Shader Unlit { get; } = new("Unlit", ShaderKind.Unlit, null, null);

    public static Shader VertexColorLit { get; } = new("VertexColorLit", ShaderKind.VertexColorLit, null, null);

    public static Shader Sky { get; } = new("Sky", ShaderKind.Sky, null, null);

    public string Name { get; }

    public ShaderKind Kind { get; }

    /// <summary>GLSL 330 vertex stage of a custom shader; null uses raylib's default one.</summary>
    public string? VertexSource { get; }

    public string? FragmentSource { get; }

    /// <summary>A shader of its own; either source may be null for raylib's default stage.</summary>
    public static Shader Custom(string name, string? vertexSource, string? fragmentSource) =>
        new(name, ShaderKind.Custom, vertexSource, fragmentSource);

    /// <summary>The built-in shader with this name ("Lit", "Unlit", "VertexColorLit", "Sky"), or null.</summary>
    public static Shader? Find(string name) => name switch
    {
        "Lit" => Lit,
        "Unlit" => Unlit,
        "VertexColorLit" => VertexColorLit,
        "Sky" => Sky,
        _ => null,
    };

    public override string ToString() => $"Shader '{Name}'";
}
