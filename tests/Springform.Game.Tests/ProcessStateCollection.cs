namespace Springform.Game.Tests;

/// <summary>
/// Tests that change what the whole process shares (the working directory, environment variables)
/// run alone, after the others: everything else runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "An xunit collection definition.")]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}
