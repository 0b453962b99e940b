/*
 * Checks that an EngineLocal keeps a separate value for each engine and that GameEngine.Current
 * decides which one Value reads and writes. Making an engine or stepping it makes it current. The
 * static fields are shared by the tests, which stay apart because each uses engines of its own or
 * none.
 */
namespace CargoHaul.Engine.Tests.Core;

public sealed class EngineLocalTests
{
    private static readonly EngineLocal<int> Counter = new(() => 7);
    private static readonly EngineLocal<string?> Name = new();

    [Fact]
    public void Each_engine_starts_from_the_initial_value_and_keeps_its_own()
    {
        var a = new GameEngine();
        Assert.Same(a, GameEngine.Current);
        Assert.Equal(7, Counter.Value);
        Counter.Value = 1;
        Name.Value = "a";

        var b = new GameEngine();
        Assert.Same(b, GameEngine.Current);
        Assert.Equal(7, Counter.Value);
        Assert.Null(Name.Value);
        Counter.Value = 2;

        // Stepping an engine makes it the current one again.
        a.RunFrame(1f / 60f);
        Assert.Same(a, GameEngine.Current);
        Assert.Equal(1, Counter.Value);
        Assert.Equal("a", Name.Value);
        // The indexer reads b's value while a stays current.
        Assert.Equal(2, Counter[b]);

        Counter.Reset();
        Assert.Equal(7, Counter.Value);
        Assert.Equal(2, Counter[b]);
    }

    [Fact]
    public async Task Flows_running_side_by_side_each_see_the_engine_they_made()
    {
        var gate = new Barrier(4);
        var seen = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(async () =>
        {
            var engine = new GameEngine();
            Counter.Value = 100 + i;
            // Holds the four flows until each has written, so a slot shared between them would
            // show the same number to more than one.
            gate.SignalAndWait();
            // The rest may resume on another thread, so the current engine has to follow the async
            // flow.
            await Task.Yield();
            return (Same: ReferenceEquals(GameEngine.Current, engine), Value: Counter.Value);
        })));
        for (int i = 0; i < seen.Length; i++) Assert.Equal((true, 100 + i), seen[i]);
    }

    [Fact]
    public void Without_a_current_engine_reads_give_the_initial_value_and_writes_are_refused()
    {
        // A fresh thread that does not carry this test's flow has no engine.
        int read = 0;
        Exception? refused = null;
        var t = new Thread(() =>
        {
            read = Counter.Value;
            Counter.Reset();
            try { Counter.Value = 3; }
            catch (InvalidOperationException e) { refused = e; }
        });
        // A new thread normally inherits the execution context, and a current engine could come
        // along with it.
        using (ExecutionContext.SuppressFlow()) t.Start();
        t.Join();
        Assert.Equal(7, read);
        Assert.NotNull(refused);
    }
}
