using DriveDash.Engine.Storage;

namespace DriveDash.Engine.Rendering;

/// <summary>How the window smooths edges. A window chooses it when it opens; a change shows at the next start.</summary>
public enum AntiAliasing
{
    /// <summary>Off on a software renderer (where it costs a third of the frame), 4× multisampling on a graphics card.</summary>
    Automatic,

    Off,

    /// <summary>4× multisampling.</summary>
    Msaa4x,
}

/// <summary>The player's anti-aliasing setting, kept in the store, and what the automatic choice makes of a renderer.</summary>
public static class AntiAliasingSetting
{
    /// <summary>The store key: "automatic", "off" or "4x"; anything else reads as automatic.</summary>
    public const string StoreKey = "antiAliasing";

    public static AntiAliasing Read(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Parse(store.GetString(StoreKey, "automatic")) ?? AntiAliasing.Automatic;
    }

    public static void Write(KeyValueStore store, AntiAliasing value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(StoreKey, NameOf(value));
    }

    /// <summary>"automatic", "off" or "4x" (any case, surrounding spaces ignored); null for anything else.</summary>
    public static AntiAliasing? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "automatic" or "auto" => AntiAliasing.Automatic,
        "off" => AntiAliasing.Off,
        "4x" or "msaa4x" or "on" => AntiAliasing.Msaa4x,
        _ => null,
    };

    public static string NameOf(AntiAliasing value) => value switch
    {
        AntiAliasing.Off => "off",
        AntiAliasing.Msaa4x => "4x",
        _ => "automatic",
    };

    /// <summary>Whether the GL renderer string names a software renderer (Mesa's llvmpipe, softpipe or swrast).</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether to multisample: the setting, or for <see cref="AntiAliasing.Automatic"/> the renderer's kind
    /// (an unknown renderer counts as a graphics card).
    /// </summary>
    public static bool Multisamples(AntiAliasing setting, string? renderer) => setting switch
    {
        AntiAliasing.Off => false,
        AntiAliasing.Msaa4x => true,
        _ => !IsSoftwareRenderer(renderer),
    };
}
