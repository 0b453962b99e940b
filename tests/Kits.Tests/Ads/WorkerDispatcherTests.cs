/*
 * Checks that WorkerDispatcher carries the poster's current engine over to its shared thread, by
 * posting from two separate flows and comparing what each callback sees.
 */
using CargoHaul.Engine;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Tests.Ads;

public sealed class WorkerDispatcherTests
{
    [Fact]
    public async Task A_callback_on_the_shared_worker_sees_the_engine_of_the_flow_that_posted_it()
    {
        var worker = new WorkerDispatcher("test worker");
        async Task<GameEngine?> PostFrom(GameEngine engine)
        {
            engine.MakeCurrent();
            // Continuations run asynchronously, so the rest of PostFrom does not run on the worker
            // inside SetResult.
            var seen = new TaskCompletionSource<GameEngine?>(TaskCreationOptions.RunContinuationsAsynchronously);
            worker.Post(() => seen.SetResult(GameEngine.Current), TimeSpan.Zero);
            return await seen.Task;
        }

        // Each poster runs in a flow of its own, as two tests side by side do.
        var a = new GameEngine();
        var b = new GameEngine();
        var fromA = await Task.Run(() => PostFrom(a));
        var fromB = await Task.Run(() => PostFrom(b));
        Assert.Same(a, fromA);
        Assert.Same(b, fromB);
    }
}
