using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Demos;

namespace DriveDash.Content.Scenes;

/// <summary>The first thing a window shows while nothing else is chosen: the name and the frame rate.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void SetUp(Scene scene) => scene.Create("Title").AddComponent<BootTitle>();
}
