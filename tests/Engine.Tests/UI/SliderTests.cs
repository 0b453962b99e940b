/*
 * Drives a slider through one whole drag with scripted pointer input and checks its value, its
 * fill and handle, and its two events. The pointer is moved by repeated PointerDown calls with no
 * release between them, so changes pile up while the commit waits for PointerUp.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.UI;

namespace CargoHaul.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Dragging_sets_the_value_by_the_pointer_moves_the_fill_and_handle_and_commits_once_on_release()
    {
        var engine = TestEngine.New();
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        var track = new GameObject(engine, "track", canvas);
        // The zero pivot puts the track's left edge at x = 100, so it spans 100 to 500 and 200
        // pixels stand for one unit of value.
        track.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 20), Vector2.Zero);
        track.AddComponent<Image>();
        track.AddComponent<Button>();
        var fill = new GameObject(engine, "fill", track).AddComponent<RectTransform>();
        var handle = new GameObject(engine, "handle", track).AddComponent<RectTransform>();
        handle.SizeDelta = new Vector2(20, 20);
        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 2f;
        slider.Step = 0.1f;
        slider.Fill = fill;
        slider.Handle = handle;
        // Set before the handlers are attached, so this value cannot appear in either list.
        slider.Value = 1f;
        var changes = new List<float>();
        var commits = new List<float>();
        slider.ValueChanged += changes.Add;
        slider.ValueCommitted += commits.Add;
        engine.Frames(1);
        Assert.Equal(300f, handle.GetRect().Center.X, 1);

        input.PointerDown(new Vector2(200, 110));
        engine.Frames(2);
        Assert.Equal(0.5f, slider.Value, 3);
        input.PointerDown(new Vector2(451, 110));
        engine.Frames(2);
        // The pointer gives 351 / 400 × 2 = 1.755, which snaps to the nearest step, 1.8. Fill and
        // handle follow the snapped value, so the handle centre is at 460, not under the pointer
        // at 451.
        Assert.Equal(1.8f, slider.Value, 3);
        Assert.Equal(100f + 0.9f * 400f, fill.GetRect().X + fill.GetRect().Width, 1);
        Assert.Equal(460f, handle.GetRect().Center.X, 1);
        // Past the end the value stops at the end.
        input.PointerDown(new Vector2(900, 300));
        engine.Frames(2);
        Assert.Equal(2f, slider.Value);
        Assert.Empty(commits);

        input.PointerUp();
        engine.Frames(2);
        // Three changes, but one commit holding the final value.
        Assert.Equal(new[] { 2f }, commits);
        Assert.Equal(new[] { 0.5f, 1.8f, 2f }, changes.Select(c => MathF.Round(c, 3)));

        // A press elsewhere moves nothing; setting the value from code raises nothing.
        input.Click(new Vector2(50, 50));
        engine.Frames(2);
        slider.Value = float.NaN;
        // A value that is not a number ends up as 0, the minimum here.
        Assert.Equal(0f, slider.Value);
        Assert.Single(commits);
    }
}
