/*
 * Registers a test collection that never runs in parallel with other collections.
 */
namespace Sniffpath.Game.Tests;

[CollectionDefinition(ProcessEnvironment.Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentDefinition : ProcessEnvironment;
