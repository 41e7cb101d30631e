/*
 * Test classes in this collection run while no other collection does.
 */
namespace Ostravel.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CommandLineFuzzCollection
{
    public const string Name = "Command line fuzz, alone";
}
