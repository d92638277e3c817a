using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// A coin on the track. Every frame it measures its distance to the player's car; closer than
/// <see cref="distanceToStart"/> it flies towards the car, and within 1.5 units it adds one coin to
/// the stored balance, plays the pickup sound and is gone.
/// </summary>
public sealed class CoinHelper : Component
{
    public const float CollectDistance = 1.5f;

    public LevelSession? gpm;
    public float distance;
    public float distanceToStart = 7f;
    public SceneObject? player;
    public float speed = 0.6f;

    protected override void OnStart()
    {
        gpm = Runtime.FindObjectOfType<LevelSession>();
        player = gpm?.player;
        Invoke(setPlayer, 0.25f);
    }

    public void setPlayer() => player = gpm?.player;

    protected override void OnFrame()
    {
        if (gpm?.player is not { } car)
            return;
        var target = car.Transform.Position;
        var position = Transform.Position;
        distance = Vector3.Distance(position, target);
        if (distance >= distanceToStart)
            return;

        var step = speed * Time.DeltaTime;
        Transform.Position = distance <= step ? target : position + ((target - position) / distance * step);

        if (distance < CollectDistance)
        {
            CoinBalance.Add(Store, 1);
            Store.Save();
            gpm.gemCollect?.Play();
            Destroy(SceneObject);
        }
    }
}
