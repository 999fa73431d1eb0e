namespace Bombard.Tests.Support;

/// <summary>
/// Tests that swap what the whole process shares (the console, the command table, the crash hook) run in this
/// collection, alone. Every other test that boots the game runs its own game in parallel with the rest.
/// </summary>
[CollectionDefinition("Process", DisableParallelization = true)]
public sealed class ProcessCollection;

/// <summary>
/// Tests that open a real window (here or in a game they start and drive with xdotool) run one after the
/// other: one GL context per process, one focused window on the display. Headless tests run beside them.
/// </summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection;
