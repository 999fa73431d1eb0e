namespace Bombard.Tests.Support;

/// <summary>
/// Tests that touch what the whole process shares (a real window and its GL context, the console, the command
/// table, the crash hook, child processes of the game) run in this collection, alone. Every other test that
/// boots the game runs its own game in parallel with the rest.
/// </summary>
[CollectionDefinition("Process", DisableParallelization = true)]
public sealed class ProcessCollection;
