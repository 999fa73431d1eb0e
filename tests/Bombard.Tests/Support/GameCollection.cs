namespace Bombard.Tests.Support;

/// <summary>Tests that boot the game or touch its statics share this collection, so they never run at the same time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
