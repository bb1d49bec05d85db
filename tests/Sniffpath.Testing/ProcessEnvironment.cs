namespace Sniffpath.Testing;

/// <summary>
/// Tests that change the process's environment (XDG_DATA_HOME) join this collection, which runs
/// alone, so no test running beside them sees the change. xunit reads a collection's definition
/// only from the test assembly itself, so each assembly derives one from this class.
/// </summary>
public abstract class ProcessEnvironment
{
    public const string Name = "process environment";
}
