using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Levels;

public sealed class GroundAheadTests
{
    /// <summary>
    /// A level's ground worked out on a worker ahead of its build is, bit for bit, the one its build would work out;
    /// it is handed out once, and a ground started for another level's definition is never used.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(30)]
    public void The_ground_started_ahead_is_exactly_the_one_worked_out_on_the_spot(int level)
    {
        var content = GameContent.Current;
        var def = content.Level(level);
        var path = content.Path(level);

        LevelBuilder.PrepareAhead(def, path);
        var ahead = LevelGround.For(def, path);
        var plain = new LevelGround(def, path);
        Assert.Equal((plain.Origin, plain.CountX, plain.CountZ, plain.CellX, plain.CellZ), (ahead.Origin, ahead.CountX, ahead.CountZ, ahead.CellX, ahead.CellZ));
        for (int j = 0; j < plain.CountZ; j++)
            for (int i = 0; i < plain.CountX; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(plain[i, j]), BitConverter.SingleToInt32Bits(ahead[i, j]));

        Assert.NotSame(ahead, LevelGround.For(def, path));
        // Started for another level's definition on this road, it is not this level's ground.
        LevelBuilder.PrepareAhead(content.Level(level == 1 ? 2 : 1), path);
        var other = LevelGround.For(def, path);
        Assert.Equal(BitConverter.SingleToInt32Bits(plain[plain.CountX / 2, plain.CountZ / 2]), BitConverter.SingleToInt32Bits(other[plain.CountX / 2, plain.CountZ / 2]));
    }
}
