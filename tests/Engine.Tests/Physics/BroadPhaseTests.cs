using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Engine.Tests.Physics.PhysicsFixture;

namespace Skyramp.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Fact]
    public void Fixed_scenery_keeps_the_pair_table_small_and_a_crowd_of_bodies_still_meets_every_neighbour()
    {
        using var e = NewEngine();
        // a row of fixed pieces lying over each other, like the triangles of a road
        for (int i = 0; i < 600; i++) StaticBox(e, "Piece" + i, new Vector3(i * 0.5f, -5f, 0), new Vector3(1, 1, 4));
        RunSeconds(e, 0.1);
        var world = PhysicsWorld.Of(e);
        Assert.Equal(1024, world.PairTableSlots);

        // a packed grid of balls, each overlapping its neighbours: far more pairs than the small table holds
        const int columns = 20, rows = 15;
        var balls = new Rigidbody[columns, rows];
        for (int x = 0; x < columns; x++)
            for (int z = 0; z < rows; z++)
                balls[x, z] = DynamicSphere(e, $"Ball{x}_{z}", new Vector3(x * 0.8f, 20f, z * 0.8f), gravity: false).body;
        RunSeconds(e, 0.5);

        Assert.True(world.PairTableSlots > 1024, $"the table grew to hold the pairs ({world.PairTableSlots} slots)");
        for (int x = 0; x + 1 < columns; x++)
            for (int z = 0; z < rows; z++)
            {
                float gap = Vector3.Distance(balls[x, z].Transform.Position, balls[x + 1, z].Transform.Position);
                Assert.True(gap > 0.85f, $"balls {x},{z} and {x + 1},{z} were pushed apart (centres {gap:0.000} m apart)");
            }
    }
}
