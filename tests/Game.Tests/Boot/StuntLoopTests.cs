/*
 * Walks the show car's height profile in steps of 0.05 and checks that it is continuous, stays on
 * or above the deck and contains a jump.
 */
using Skyramp.Game.Content.Start;

namespace Skyramp.Game.Tests.Boot;

public sealed class StuntLoopTests
{
    [Fact]
    public void The_show_car_path_has_no_steps_and_lands_on_the_deck()
    {
        float previous = StuntLoop.Height(StuntLoop.StartZ, out _);
        for (float z = StuntLoop.StartZ; z <= StuntLoop.EndZ; z += 0.05f)
        {
            float y = StuntLoop.Height(z, out _);
            // The limit equals the step in z, so the path may climb or fall at no more than about
            // 45 degrees.
            Assert.InRange(y - previous, -0.05f, 0.05f);
            Assert.True(y >= StuntLoop.DeckTop - 1e-4f, $"below the deck at z={z}");
            previous = y;
        }
        Assert.Equal(StuntLoop.DeckTop, StuntLoop.Height(StuntLoop.LandZ - 1e-3f, out _), 0.01f);
        Assert.True(StuntLoop.Height((StuntLoop.RampEndZ + StuntLoop.LandZ) / 2, out _) > StuntLoop.RampTop + 3f); // a real jump
    }
}
