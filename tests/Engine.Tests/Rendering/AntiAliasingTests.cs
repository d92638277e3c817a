/*
 * Checks how the anti-aliasing setting is stored and turned into a yes or no for multisampling.
 * Multisamples combines the setting with the renderer's name, while Read and Write carry the
 * setting through a KeyValueStore, kept in memory here.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.Storage;

namespace DriveDash.Engine.Tests.Rendering;

public class AntiAliasingTests
{
    /// <summary>
    /// The name counts for Automatic alone: Off stays off on a graphics card, and Msaa4x stays on
    /// with a software renderer.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Automatic, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(AntiAliasing.Automatic, "softpipe", false)]
    [InlineData(AntiAliasing.Automatic, "Software Rasterizer (swrast)", false)]
    [InlineData(AntiAliasing.Automatic, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(AntiAliasing.Automatic, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(AntiAliasing.Automatic, null, true)]                  // GL could not be asked: a card is likelier
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(AntiAliasing.Msaa4x, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    public void TheAutomaticChoiceIsOffOnlyOnASoftwareRenderer(AntiAliasing setting, string? renderer, bool multisample) =>
        Assert.Equal(multisample, AntiAliasingSetting.Multisamples(setting, renderer));

    [Theory]
    [InlineData(null, AntiAliasing.Automatic)]
    [InlineData("off", AntiAliasing.Off)]
    [InlineData(" 4X ", AntiAliasing.Msaa4x)]
    [InlineData("automatic", AntiAliasing.Automatic)]
    [InlineData("sixteen", AntiAliasing.Automatic)]                  // an odd stored value reads as the default
    public void TheSettingIsReadFromTheStoreAndAnOddValueIsTheDefault(string? stored, AntiAliasing expected)
    {
        // A null case leaves the key unset, so reading must cope with an empty store. Surrounding
        // spaces and letter case are ignored.
        var store = KeyValueStore.InMemory(new Log());
        if (stored is not null)
            store.SetString(AntiAliasingSetting.StoreKey, stored);
        Assert.Equal(expected, AntiAliasingSetting.Read(store));

        // Writing replaces the stored text, odd or not, and must read back as the same value.
        AntiAliasingSetting.Write(store, expected);
        Assert.Equal(expected, AntiAliasingSetting.Read(store));
    }
}
