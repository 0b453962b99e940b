using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Tests.Autopilot;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// A truck stopped partly outside a stand's bay is told which way to move. From the chase camera a truck whose back
/// end overhangs the near line looks wholly inside the painted frame, so "pull in" alone sent first-time drivers the
/// wrong way as often as the right one.
/// </summary>
public sealed class StandBayHintTests
{
    // Level 1's bay is 16.3 m long and the starting truck 8.9 m: 3.7 m of play each way along it.
    [Theory]
    [InlineData(0f, 0f, BayMiss.None, null)]
    [InlineData(-3f, 0f, BayMiss.None, null)]
    [InlineData(-4.5f, 0f, BayMiss.BackOut, StandSequence.PullIn)]  // 5 m short on the marker: back end over the line
    [InlineData(4.5f, 0f, BayMiss.FrontOut, StandSequence.BackUp)]
    [InlineData(0f, 3.8f, BayMiss.Side, StandSequence.Straighten)]
    public void The_hint_says_which_way_the_truck_is_out_of_the_bay(float along, float across, BayMiss miss, string? hint)
    {
        var run = new LevelRun(1);
        // The level's content is built over its first frames.
        for (int i = 0; i < 30; i++) run.Engine.RunFrame(1f / 60f);
        var stand = run.Engine.FindObjectOfType<OnStandtrigger>()!.GameObject;
        var truck = TruckController.Current!.GameObject;
        var t = stand.Transform;
        truck.Transform.Rotation = t.Rotation;
        truck.Transform.Position = t.Position + t.Forward * along + t.Right * across;

        Assert.Equal(miss, StandBay.HowOut(stand, truck));
        Assert.Equal(miss == BayMiss.None, StandBay.RestsInside(stand, truck));
        if (hint != null) Assert.Equal(hint, StandSequence.HintFor(miss));
    }
}
