using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// The floating route chevrons: the truck still touches each one it drives under, and the chase camera behind it
/// never flies through one (a chevron inches from the lens fills the screen with a green smear).
/// </summary>
public sealed class RouteMarkerTests
{
    [Fact]
    public void The_truck_touches_the_markers_it_passes_and_the_camera_keeps_clear_of_them()
    {
        var engine = PlayScene.Open(1, autopilot: true);
        var markers = new List<GameObject>();
        Collect(GameManager.instance!.View.Slot(1).Content!, markers);
        Assert.NotEmpty(markers);

        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            engine.RunFrame(1f / 60f);
            var cam = engine.MainCamera;
            if (cam == null || !cam.GameObject.Name.Contains("Camera", StringComparison.Ordinal)) continue;
            foreach (var m in markers)
                if (!m.IsDestroyed && m.ActiveInHierarchy)
                    closest = MathF.Min(closest, Vector3.Distance(cam.Transform.Position, m.Transform.Position));
        }
        int touched = markers.Count(m => m.IsDestroyed);
        Assert.True(touched >= 2, $"the truck should have touched the markers of the first legs, touched {touched} of {markers.Count}");
        Assert.True(closest > 2.5f, $"the chase camera came within {closest:0.00} m of a route marker");
    }

    private static void Collect(GameObject root, List<GameObject> into)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == "Marker") into.Add(c);
            Collect(c, into);
        }
    }
}
