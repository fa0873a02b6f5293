namespace SoleSalon.Tests.Support;

/// <summary>
/// Tests that open raylib's window or start its audio device in the test process, or set the process
/// environment that the native libraries read: these are one per process, so the tests run one after another
/// and never beside a test of another collection, also when the assembly's tests run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeCollection
{
    public const string Name = "raylib in the test process";
}
