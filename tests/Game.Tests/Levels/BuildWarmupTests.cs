using CargoHaul.Engine.Hosting;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Levels;

public sealed class BuildWarmupTests
{
    /// <summary>Each type the game adds to the start-up warm-up is closed and has code to compile ahead.</summary>
    [Fact]
    public void Every_game_type_on_the_warm_up_list_has_code_compiled_ahead()
    {
        foreach (var type in BuildWarmup.Types())
            Assert.True(CodeWarmup.Prepare([type]) > 0, $"{type} compiled nothing");
    }
}
