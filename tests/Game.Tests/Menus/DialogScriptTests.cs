/*
 * Checks how a message dialog opens, closes with an animation and hides at once, using simulated
 * seconds on the headless host. World builds and loads a hidden panel whose Animator sits on a
 * child card, and its set-up callback fills both fields, so each test calls it first.
 */
using DriveDash.Engine.Animation;
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using DriveDash.Game.Menus;

namespace DriveDash.Game.Tests.Menus;

[Collection(GameStateCollection.Name)]
public sealed class DialogScriptTests
{
    private DialogScript _dialog = null!;
    private Animator _animator = null!;

    private MenuWorld World() => new MenuWorld(scene =>
    {
        var panel = scene.Create("Dialog");
        var card = scene.Create("Card", panel.Transform);
        _animator = card.AddComponent<Animator>();
        // scaleDown sets this flag and hideDialog leaves it alone, which is how the tests tell the
        // two ways of closing apart.
        _animator.AddBool("complete");
        _dialog = panel.AddComponent<DialogScript>();
        _dialog.dialogText = scene.Create("Text", panel.Transform).AddComponent<Text>();
        panel.SetActive(false);
    }).Load();

    [Fact]
    public void ShowWritesTheTextAndScaleDownAnimatesThenHidesAfterOnePointTwoSeconds()
    {
        var world = World();
        _dialog.showMission("");
        Assert.True(_dialog.SceneObject.ActiveSelf);
        Assert.Equal("", _dialog.dialogText!.Value);

        _dialog.showMission("You Dont have Enough Coins to Buy this Costume!");
        _dialog.scaleDown();
        Assert.True(_animator.GetBool("complete"));
        world.Host.RunSeconds(1.1);
        Assert.True(_dialog.SceneObject.ActiveSelf);
        // The total is now 1.3 seconds, just past the 1.2 second delay; at 1.1 the panel was still
        // up.
        world.Host.RunSeconds(0.2);
        Assert.False(_dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANewMessageWithinTheCloseTimeIsShownAndStillHiddenByThePendingCall()
    {
        var world = World();
        _dialog.showMission("first");
        _dialog.scaleDown();
        world.Host.RunSeconds(0.6);

        _dialog.showMission("second");
        Assert.Equal("second", _dialog.dialogText!.Value);
        // This makes 1.3 seconds since scaleDown but only 0.7 since the second message, so the
        // hide comes from the call already pending, which showMission did not cancel.
        world.Host.RunSeconds(0.7);

        Assert.False(_dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideDialogHidesAtOnceWithoutTheAnimation()
    {
        World();
        _dialog.showMission("hello");
        _dialog.hideDialog();
        Assert.False(_dialog.SceneObject.ActiveSelf);
        Assert.False(_animator.GetBool("complete"));
    }
}
