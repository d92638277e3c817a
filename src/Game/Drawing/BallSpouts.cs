using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Drawing;

/// <summary>
/// Drops a ball from every spout each <see cref="interval"/> seconds (the first soon after the
/// start), a little to either side at random so that balls do not stack exactly. A ball that falls
/// below <see cref="floor"/> is destroyed; at most <see cref="maxBalls"/> are in play.
/// </summary>
public sealed class BallSpouts : Component
{
    public Template? ball;
    public List<Transform> spouts = [];
    public float interval = 1f;
    public float floor = -10f;
    public int maxBalls = 200;

    private readonly List<SceneObject> _balls = [];

    public int BallCount => _balls.Count;

    public IReadOnlyList<SceneObject> Balls => _balls;

    protected override void OnStart() => InvokeRepeating(Drop, 0.25f, interval);

    /// <summary>Drops one ball from each spout now.</summary>
    public void Drop()
    {
        if (ball is null)
            return;
        foreach (var spout in spouts)
        {
            if (_balls.Count >= maxBalls)
                return;
            var at = spout.Position + new Vector3(Random.Range(-0.08f, 0.08f), 0, 0);
            _balls.Add(Runtime.Instantiate(ball, new Vector3(at.X, at.Y, 0), Quaternion.Identity));
        }
    }

    protected override void OnFrame()
    {
        for (var i = _balls.Count - 1; i >= 0; i--)
        {
            var b = _balls[i];
            if (b.IsDestroyed || b.Transform.Position.Y < floor)
            {
                if (!b.IsDestroyed)
                    Destroy(b);
                _balls.RemoveAt(i);
            }
        }
    }
}
