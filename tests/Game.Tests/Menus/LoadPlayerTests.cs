/*
 * Checks how LoadPlayer applies the chosen character when a scene starts, either by replacing one
 * material slot or by switching on one of several child objects. Each test registers a small
 * scene, sets GameConstants.activeCharacter, loads, and then inspects the renderer or the objects.
 * Numbers without an alternative must leave the scene's own look in place.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Menus;

[Collection(GameStateCollection.Name)]
public sealed class LoadPlayerTests
{
    private static readonly Material Body = new(name: "body");
    private static readonly Material Visor = new(name: "visor");
    private static readonly Material Boots = new(name: "boots");
    private static readonly Material[] Skins = [.. Enumerable.Range(1, 5).Select(i => new Material(name: $"skin {i}"))];

    [Theory]
    [InlineData(0, "body")]
    [InlineData(1, "skin 1")]
    [InlineData(2, "skin 2")]
    [InlineData(3, "skin 3")]
    [InlineData(4, "skin 4")]
    [InlineData(5, "skin 5")]
    [InlineData(6, "body")]
    public void MaterialModeReplacesOnlyTheChosenSlotOfAThreeSlotRenderer(int character, string expectedSlot1)
    {
        // Assigned inside the set-up callback, so it stays null until the scene is loaded.
        MeshRenderer renderer = null!;
        var world = new MenuWorld(scene =>
        {
            var model = scene.Create("Rider");
            renderer = model.AddComponent<MeshRenderer>();
            // The replaceable material sits between two others, so a write to the wrong slot would
            // show up on either side.
            renderer.Materials = [Visor, Body, Boots];
            var loader = model.AddComponent<LoadPlayer>();
            (loader.firstSkin, loader.secondSkin, loader.thirdSkin, loader.fourthSkin, loader.fifthSkin) = (Skins[0], Skins[1], Skins[2], Skins[3], Skins[4]);
            // Slots count from zero, so 1 is the middle one, holding the body.
            loader.MaterialLayerNumber = 1;
            loader.isMaterial = true;
        });
        // The order matters: creating the MenuWorld resets the game state, so the choice is set
        // after that, and before Load, when the component reads it.
        GameConstants.activeCharacter = character;

        world.Load();

        Assert.Equal(["visor", expectedSlot1, "boots"], renderer.Materials.Select(m => m!.Name));
    }

    /// <summary>
    /// Only four objects are wired up, so 5 behaves like 0 and 6 here: the first look, which the
    /// scene itself switched on, stays. Characters 2 to 4 also require that first look to go off.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false, false })]
    [InlineData(1, new[] { true, false, false, false })]
    [InlineData(2, new[] { false, true, false, false })]
    [InlineData(3, new[] { false, false, true, false })]
    [InlineData(4, new[] { false, false, false, true })]
    [InlineData(5, new[] { true, false, false, false })]
    [InlineData(6, new[] { true, false, false, false })]
    public void ObjectModeSwitchesOnTheChosenAlternativeAndLeavesOtherNumbersAsTheSceneHasThem(int character, bool[] expected)
    {
        var objects = new SceneObject[4];
        var world = new MenuWorld(scene =>
        {
            var model = scene.Create("Car");
            for (var i = 0; i < 4; i++)
            {
                objects[i] = scene.Create($"Look {i + 1}", model.Transform);
                objects[i].SetActive(i == 0);
            }
            // isMaterial is not set here, which selects the object mode.
            var loader = model.AddComponent<LoadPlayer>();
            (loader.firstObj, loader.secondObj, loader.thirdSObj, loader.fourthObj) = (objects[0], objects[1], objects[2], objects[3]);
        });
        GameConstants.activeCharacter = character;

        world.Load();

        Assert.Equal(expected, objects.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void ASlotOutsideTheRendererIsLoggedAndChangesNothing()
    {
        MeshRenderer renderer = null!;
        var world = new MenuWorld(scene =>
        {
            var model = scene.Create("Rider");
            renderer = model.AddComponent<MeshRenderer>();
            renderer.Materials = [Body];
            var loader = model.AddComponent<LoadPlayer>();
            loader.secondSkin = Skins[1];
            // The renderer has a single slot, index 0, so 3 is out of range. Character 2 does have
            // a skin assigned, which leaves the slot number as the only reason for no change.
            loader.MaterialLayerNumber = 3;
            loader.isMaterial = true;
        });
        GameConstants.activeCharacter = 2;

        world.Load();

        Assert.Equal(["body"], renderer.Materials.Select(m => m!.Name));
    }
}
