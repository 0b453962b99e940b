using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The level the menu picks reaches the gameplay scene through the engine's session.</summary>
public sealed class GameSessionTests
{
    [Fact]
    public void Each_engine_has_its_own_session()
    {
        var a = new GameEngine();
        var b = new GameEngine();
        GameSession.Of(a).Level = 7;
        Assert.Equal(7, GameSession.Of(a).Level);
        Assert.Equal(1, GameSession.Of(b).Level);
        Assert.Same(GameSession.Of(a), GameSession.Of(a));
    }

    // Levels from both seasons, one that asks for a rating: the sky and the rate-us panel follow the picked level's file.
    [Theory]
    [InlineData(12)]
    [InlineData(23)]
    public void The_picked_level_sets_up_the_gameplay_scene_after_the_menu_is_gone(int level)
    {
        var f = new LevelFixture().Open(level);
        var def = GameContent.Current.Level(level);
        Assert.Equal(level, GameSession.Of(f.Engine).Level);
        Assert.Same(f.Skies[def.Look.FirstSky + def.Sky], f.Engine.Render.Skybox);
        Assert.Equal(def.RateUs, f.Gm.RateUsPannel.ActiveSelf);
    }
}
