using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace DriveDash.Engine.Physics;

/// <summary>
/// The stack on which the physics engine queues the islands that fall asleep in a step. The engine
/// keeps it to itself and grows it on demand; this reaches it so that room can be made ahead
/// (<see cref="PhysicsWorld"/> does, as bodies are added). Null when the engine has no such stack.
/// </summary>
internal static class SleepQueue
{
    private static readonly FieldInfo? Field = typeof(World).GetField("inactivateIslands", BindingFlags.Instance | BindingFlags.NonPublic);

    public static Stack<(Island Island, bool Wake)>? Of(World world) => Field?.GetValue(world) as Stack<(Island, bool)>;
}
