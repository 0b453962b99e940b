using CargoHaul.Engine.Hosting;

namespace CargoHaul.Engine.Tests.Hosting;

public sealed class CodeWarmupTests
{
    /// <summary>
    /// Every type on the start-up list is a closed type whose code can be compiled ahead: a type that compiles nothing
    /// (an open generic, a renamed library type) would silently leave its cost in the first level build.
    /// </summary>
    [Fact]
    public void Every_listed_type_has_code_compiled_ahead()
    {
        foreach (var type in CodeWarmup.EngineTypes())
            Assert.True(CodeWarmup.Prepare([type]) > 0, $"{type} compiled nothing");
    }

    /// <summary>The engine's own behaviours (its buttons and sliders) are found and looked up ahead.</summary>
    [Fact]
    public void The_engines_behaviour_types_are_looked_up_ahead()
    {
        Assert.True(CodeWarmup.PrepareBehaviours([typeof(GameEngine).Assembly]) >= 2);
    }

    /// <summary>The throwaway broad phase takes every box and its queries find them, so the tree code really ran.</summary>
    [Fact]
    public void The_broad_phase_warm_up_fills_and_queries_its_own_tree()
    {
        Assert.True(CargoHaul.Engine.Physics.BroadPhaseWarmup.Run() > 400);
    }

    [Fact]
    public void The_warm_up_thread_finishes_in_the_background_with_extra_types()
    {
        var thread = CodeWarmup.Start([typeof(GameEngine).Assembly], [typeof(Dictionary<(int, float), string>)]);

        Assert.True(thread.IsBackground);
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the warm-up should finish");
    }
}
