/*
 * Runs tests sharing process-wide game state apart from all other collections.
 */
namespace Gunline.Tests;

[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection { }
