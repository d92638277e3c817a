using DriveDash.Game.State;

namespace DriveDash.Game.Play;

// Three lives: each counted hit costs one, a hit within a second of the last counted one is ignored.
public abstract partial class LevelSession
{
    public const int Lives = 3;

    public void obstacleCollision()
    {
        if (hitCheck)
            return;
        hitCheck = true;
        carHit?.Play();
        Invoke(resumeHit, 1f);

        GameConstants.collisionCount++;
        var count = GameConstants.collisionCount;
        if (count <= Lives)
        {
            for (var i = 0; i < Lives; i++)
                ElementAt(heart, i)?.SetActive(i < Lives - count);
        }
        if (count >= Lives)
            GameOver();
    }

    public void resumeHit() => hitCheck = false;
}
