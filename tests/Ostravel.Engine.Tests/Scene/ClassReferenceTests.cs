/*
 * Checks how a ClassReference, a static slot holding one registered behaviour, follows the life of
 * its object and its world. Service registers itself when it is created, and Reader records what
 * the slot shows from inside a world's step. The slot is static and so shared by the tests, while
 * each test builds its own worlds.
 */
namespace Ostravel.Engine.Tests.Scene;

public class ClassReferenceTests
{
    private sealed class Service : Behaviour
    {
        public static readonly ClassReference<Service> Registered = new();

        /// <summary>
        /// Registration happens on creation, so the slot is filled by a world step and not by
        /// AddBehaviour.
        /// </summary>
        protected internal override void Create() => Registered.Value = this;
    }

    // Reads the reference from inside its own world's frame, as a game behaviour does.
    private sealed class Reader : Behaviour
    {
        public Service? Seen;
        /// <summary>
        /// Tells a Seen that is null because the slot read as empty from one that is null because
        /// Update never ran.
        /// </summary>
        public bool Read;

        protected internal override void Update()
        {
            Seen = Service.Registered.Value;
            Read = true;
        }
    }

    /// <summary>
    /// Never finishes by itself, so a routine running it can only stop from outside.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    private static Service StartService(World world, string name = "Service")
    {
        var service = world.CreateObject(name).AddBehaviour<Service>();
        // The step runs Create, which makes the registration; without it the returned service
        // would not be in the slot yet.
        world.Step(1f / 60f);
        return service;
    }

    [Fact]
    public void A_later_registration_replaces_the_earlier_and_ends_with_its_object()
    {
        var world = WorldFixture.NewWorld();
        var first = StartService(world, "first");
        Assert.Same(first, Service.Registered.Value);
        var second = StartService(world, "second");
        Assert.Same(second, Service.Registered.Value);

        world.Destroy(second.Object);
        // Destroy only takes effect during the next step, so the registration still stands here.
        Assert.Same(second, Service.Registered.Value);
        world.Step(1f / 60f);
        // The earlier one is not brought back: the later registration replaced it for good.
        Assert.Null(Service.Registered.Value);
    }

    [Fact]
    public void A_registration_ends_when_its_world_is_disposed()
    {
        var world = WorldFixture.NewWorld();
        var service = StartService(world);
        var routine = service.StartRoutine(Forever());
        world.Dispose();
        Assert.Null(Service.Registered.Value);
        Assert.True(service.Object.IsDestroyed);
        Assert.False(routine.IsRunning);
        Assert.True(world.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => world.Step(1f / 60f));
    }

    [Fact]
    public void Another_world_never_reaches_the_registration_while_it_steps()
    {
        var first = WorldFixture.NewWorld();
        var service = StartService(first);
        var firstReader = first.CreateObject("reader").AddBehaviour<Reader>();
        var second = WorldFixture.NewWorld();
        var secondReader = second.CreateObject("reader").AddBehaviour<Reader>();

        // The second world steps while the first world's service is registered, so a slot that
        // ignored the stepping world would leak that service into secondReader.
        second.Step(1f / 60f);
        first.Step(1f / 60f);

        Assert.True(secondReader.Read);
        Assert.Null(secondReader.Seen);
        Assert.Same(service, firstReader.Seen);
        // Outside any step the slot still shows the first world's service, so the null seen by
        // secondReader did not come from a cleared registration.
        Assert.Same(service, Service.Registered.Value);
    }

    [Fact]
    public void Clear_ends_only_the_registration_it_names()
    {
        var world = WorldFixture.NewWorld();
        var first = StartService(world, "first");
        var second = StartService(world, "second");
        // The first service has already been replaced, so clearing it must leave the second in
        // place.
        Service.Registered.Clear(first);
        Assert.Same(second, Service.Registered.Value);
        Service.Registered.Clear(second);
        Assert.Null(Service.Registered.Value);

        // This object is built directly and belongs to no world, so assigning its behaviour leaves
        // the slot reading null.
        Service.Registered.Value = new SceneObject("prototype").AddBehaviour<Service>();
        Assert.Null(Service.Registered.Value);
    }
}
