using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Levels;

public sealed class RoadPathSearchTests
{
    /// <summary>
    /// Searching near a known position finds what the whole-route search finds, for points on and beside the road of
    /// every shipped level, however the known position lags behind or runs ahead by a few metres.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -6f)]
    [InlineData(-4f, 9f)]
    public void The_search_near_the_last_position_agrees_with_the_whole_route(float sideways, float lag)
    {
        var content = GameContent.Current;
        for (int level = 1; level <= content.Levels.Count; level++)
        {
            var path = content.Path(level);
            for (float at = 0f; at <= path.Length; at += 7f)
            {
                var s = path.Evaluate(at);
                var p = s.Position + s.Right * sideways;
                var xz = new Vector2(p.X, p.Z);
                float whole = path.Project(xz, out float lateral, out float gap);
                float near = path.ProjectNear(xz, at + lag, 40f, out float nearLateral, out float nearGap);
                Assert.True(MathF.Abs(whole - near) < 1e-3f, $"level {level} at {at} m: whole route {whole}, near {near}");
                Assert.Equal(lateral, nearLateral, 3);
                Assert.Equal(gap, nearGap, 3);
            }
        }
    }
}
