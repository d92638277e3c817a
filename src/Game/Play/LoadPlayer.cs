using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// Gives a player model the appearance chosen by <see cref="GameConstants.activeCharacter"/>
/// when its scene starts: in material mode it puts one of five materials into one slot of the
/// mesh renderer on its own object (the other slots keep theirs); in object mode it switches on
/// one of the alternative child objects for appearances 2 to 4. Any other number changes nothing.
/// </summary>
public sealed class LoadPlayer : Component
{
    public Material? firstSkin;
    public Material? secondSkin;
    public Material? thirdSkin;
    public Material? fourthSkin;
    public Material? fifthSkin;
    public int MaterialLayerNumber;
    public SceneObject? firstObj;
    public SceneObject? secondObj;
    public SceneObject? thirdSObj;
    public SceneObject? fourthObj;
    public bool isMaterial;

    protected override void OnStart()
    {
        if (isMaterial)
            loadMaterial();
        else
            loadObject();
    }

    public void loadObject()
    {
        var chosen = GameConstants.activeCharacter;
        if (chosen is < 2 or > 4)
            return;
        SceneObject?[] objects = [firstObj, secondObj, thirdSObj, fourthObj];
        for (var i = 0; i < objects.Length; i++)
            objects[i]?.SetActive(i == chosen - 1);
    }

    public void loadMaterial()
    {
        var chosen = GameConstants.activeCharacter switch
        {
            1 => firstSkin,
            2 => secondSkin,
            3 => thirdSkin,
            4 => fourthSkin,
            5 => fifthSkin,
            _ => null,
        };
        if (chosen is null || GetComponent<MeshRenderer>() is not { } renderer)
            return;
        var materials = renderer.Materials;
        if (MaterialLayerNumber < 0 || MaterialLayerNumber >= materials.Length)
        {
            Log.Warning($"{Name}: the renderer has no material slot {MaterialLayerNumber}; its look is unchanged.");
            return;
        }
        materials[MaterialLayerNumber] = chosen;
        renderer.Materials = materials;
    }
}
