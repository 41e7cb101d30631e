namespace Ostravel.Desktop.Tests;

// raylib has one window per process: the window tests take turns on one display.
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}
