namespace DriveDash.Game.Tests;

/// <summary>Tests that touch the process-wide game state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
