/*
 * Keeps test classes of the "Engine" collection from running in parallel, because they share
 * static engine state.
 */
namespace TestScenes.Tests;

[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection { }
