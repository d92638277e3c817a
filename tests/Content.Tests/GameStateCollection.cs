namespace DriveDash.Content.Tests;

/// <summary>Tests that install the game's services or touch the game state, which are process-wide, run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
