/*
 * Checks the shipped level files as a set, loaded once into a list that the tests share and only
 * read. Some tests compare levels with each other; others measure a level from its stated
 * distances and time limit, or build a RoadPath from its route points and go through the samples.
 * A level sits at its number minus one in the list, which the load order test proves and the
 * indexing elsewhere relies on.
 */
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>The thirty level files that ship with the game.</summary>
public sealed class ShippedLevelTests
{
    private static readonly IReadOnlyList<LevelDefinition> Levels = LevelLibrary.LoadAll(LevelLibrary.DefaultContentDirectory);

    [Fact]
    public void AllThirtyFilesLoadInLevelOrder()
    {
        Assert.Equal(LevelDefinition.Count, Levels.Count);
        for (int i = 0; i < Levels.Count; i++)
        {
            Assert.Equal(i + 1, Levels[i].Level);
            Assert.Equal(i < SeasonLook.LevelsPerSeason ? Season.Summer : Season.Winter, Levels[i].Season);
        }
        Assert.Equal(LevelDefinition.Count, Levels.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void EachLevelUnloadsWhatItLoadsAndEveryKindIsCarried()
    {
        foreach (var level in Levels)
        {
            Assert.Equal(level.LoadingStand.Cargo, level.UnloadingStand.Cargo);
            Assert.True(LevelCargo.IndexOf(level.Cargo) >= 0, $"level {level.Level}: {level.Cargo} has no cargo model");
        }
        // Both sides are sorted, so this fails for a kind that no level carries as well as for a
        // carried kind missing from LevelCargo.All.
        Assert.Equal(LevelCargo.All.OrderBy(k => k), Levels.Select(l => l.Cargo).Distinct().OrderBy(k => k));
    }

    // A player sees each season's skies, and the rate-us question comes now and then, never at a season's ends.
    [Fact]
    public void EachSeasonShowsAllItsSkiesAndAsksForARatingSparingly()
    {
        foreach (var season in new[] { Season.Summer, Season.Winter })
        {
            var inSeason = Levels.Where(l => l.Season == season).ToList();
            Assert.Equal(SeasonLook.LevelsPerSeason, inSeason.Count);
            // Sky numbers start at 0 within each season and levels may repeat them; with three
            // skies the set must be exactly 0, 1, 2.
            Assert.Equal(Enumerable.Range(0, SeasonLook.SkiesPerSeason), inSeason.Select(l => l.Sky).Distinct().Order());
        }
        var asks = Levels.Where(l => l.RateUs).Select(l => l.Level).ToList();
        Assert.NotEmpty(asks);
        Assert.DoesNotContain(asks, l => LevelDefinition.IsLastOfSeason(l) || l == SeasonLook.Summer.FirstLevel || l == SeasonLook.Winter.FirstLevel);
        // The list is ascending, so comparing neighbours covers the closest pairs: levels 4 and 7
        // pass, 4 and 6 fail.
        for (int i = 1; i < asks.Count; i++) Assert.True(asks[i] - asks[i - 1] >= 3, $"rate-us on levels {asks[i - 1]} and {asks[i]}");
    }

    [Fact]
    public void EveryDriveTakesAboutHalfTheTimeLimitAtFortyKilometresAnHour()
    {
        // In metres per second, about 11.1, to match route distances in metres.
        const float speed = 40f / 3.6f;
        foreach (var level in Levels)
        {
            float drive = (level.EndAt - level.StartAt) / speed;
            float limit = level.TimeLimit;
            // With a 250 s limit the drive may take 132.5 s, about 1470 m. The next check adds 30
            // s for the stands and allows 200 s in all; it is the stricter of the two only for
            // limits below about 111 s.
            Assert.True(drive <= 0.53f * limit, $"level {level.Level}: {drive:0} s of driving on a {limit} s timer");
            Assert.True(drive + 30f <= 0.8f * limit, $"level {level.Level}: {drive + 30f:0} s with both stand stops on a {limit} s timer");
        }
    }

    [Fact]
    public void RoutesDifferFromEachOtherAndGrowFromSummerStartToWinterEnd()
    {
        var lengths = Levels.Select(l => new RoadPath(l.Route, l.RoadWidth).Length).ToArray();
        for (int a = 0; a < Levels.Count; a++)
            for (int b = a + 1; b < Levels.Count; b++)
                Assert.False(SameRoute(Levels[a], Levels[b]), $"levels {a + 1} and {b + 1} share a route");
        // Range ends are exclusive, so these are the averages of levels 1 to 5, 11 to 15 and 26 to
        // 30; a single level may still be shorter than an earlier one.
        Assert.True(lengths[..5].Average() < lengths[10..15].Average());
        Assert.True(lengths[10..15].Average() < lengths[25..30].Average());
    }

    // Level 1 is a short first drive through two gentle bends; the first winter level a full one.
    [Theory]
    [InlineData(1, 750f, 900f, 135f)]
    [InlineData(16, 1150f, 1800f, 180f)]
    public void DesignedLevelsHaveCurvesAHillAndWaterBesideTheRoad(int level, float shortest, float longest, float turnsDegrees)
    {
        var def = Levels[level - 1];
        var path = new RoadPath(def.Route, def.RoadWidth);
        Assert.InRange(path.Length, shortest, longest);
        float low = path.Samples.Min(s => s.Position.Y), high = path.Samples.Max(s => s.Position.Y);
        Assert.True(high - low >= 8f, $"the road climbs only {high - low:0.0} m");
        float turned = 0f;
        for (int i = 1; i < path.Samples.Count; i++)
        {
            var a = RoadPath.Flat(path.Samples[i - 1].Forward);
            var b = RoadPath.Flat(path.Samples[i].Forward);
            // The signed angle between neighbouring headings, made positive so that opposite bends
            // add up: 30 degrees left and then 30 right count as 60.
            turned += MathF.Abs(MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)));
        }
        Assert.True(turned > turnsDegrees * MathF.PI / 180f, $"the road turns only {turned * 180 / MathF.PI:0} degrees in all");
        Assert.Contains(def.Water, w => path.Samples.Min(s => w.DistanceTo(RoadPath.Flat(s.Position))) is > 5f and < 40f);
    }

    private static bool SameRoute(LevelDefinition a, LevelDefinition b)
    {
        // Points are compared in order by X and Z with 1 m of slack. Height is ignored, so routes
        // that differ only in their hills count as the same, while a different number of points
        // makes them different.
        if (a.Route.Count != b.Route.Count) return false;
        for (int i = 0; i < a.Route.Count; i++)
            if (MathF.Abs(a.Route[i].X - b.Route[i].X) > 1f || MathF.Abs(a.Route[i].Z - b.Route[i].Z) > 1f) return false;
        return true;
    }
}
