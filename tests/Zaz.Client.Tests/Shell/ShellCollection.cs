namespace Zaz.Client.Tests.Shell;

/// <summary>
/// The shell lives in statics (the live core, the window factory, the registry, the connection), so tests
/// that build the scene never run alongside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "client statics";
}
