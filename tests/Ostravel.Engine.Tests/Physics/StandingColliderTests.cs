using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

public class StandingColliderTests
{
    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    public void SceneryMovedByCodeIsWhereItWasPutInTheNextStepAmongThousands(string moved)
    {
        var world = PhysicsFixture.NewWorld();
        for (int i = 0; i < 5000; i++)
            world.At("rock" + i, new Vector3(1000 + i * 3, 0, 0)).Box(Vector3.One);
        var holder = world.At("holder", new Vector3(500, 0, 0));
        var zone = world.CreateObject("zone", holder);
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        var journal = new List<string>();
        var ball = world.At("ball", Vector3.Zero).Moving(Vector3.Zero);
        ball.Sphere(0.5f);
        ball.Log(journal);
        world.Steps(3);
        Assert.Empty(journal);

        if (moved == "itself")
            zone.Transform.Position = Vector3.Zero;
        else
            holder.Transform.Position = Vector3.Zero;
        world.Steps(1);

        Assert.Equal(["ball enter zone"], journal);
    }
}
