using System.Collections.Concurrent;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Numeric identifiers of shader and compute property names, one per name for the whole
/// process: look a name up once and pass the number from then on.
/// </summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _next;

    /// <summary>The identifier of <paramref name="name"/>; the same name always gives the same number.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Ids.GetOrAdd(name, static n =>
        {
            var id = Interlocked.Increment(ref _next);
            Names[id] = n;
            return id;
        });
    }

    /// <summary>The name behind an identifier, or null for a number no name was given.</summary>
    public static string? NameOf(int id) => Names.GetValueOrDefault(id);
}
