using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The chase camera in the real gameplay scene when the truck ends up beside scenery and the level ends.</summary>
public sealed class ChaseCameraSceneTests
{
    // The truck stops with a tree close behind it, the level then fails: the camera, which halts at the outcome,
    // stands in front of the crown, not inside it, and above the ground.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 5)]
    [InlineData(16, 3)]
    public void A_camera_halted_behind_a_truck_beside_a_tree_is_not_inside_it(int level, int tree)
    {
        var e = new GameEngine { CatchBehaviourExceptions = false };
        GameBootstrap.Configure(e, new GameOptions { Level = level });
        for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
        var gm = GameManager.instance!;
        gm.showGameplay();
        var crowns = e.FindObjectOfType<LevelContent>()!.TreeCrowns;
        var ground = e.FindObjectOfType<Terrain>()!;
        var cam = e.FindObjectOfType<ChaseCamera>()!;
        var c = crowns[tree % crowns.Count];
        var centre = new Vector3(c.X, c.Y, c.Z);
        // Nine metres from the tree, facing away from it: the camera's usual place is in the crown.
        var away = Vector3.Normalize(new Vector3(1f, 0f, 0.4f));
        var at = centre + away * 9f;
        at.Y = ground.SampleHeight(at) + 0.6f;
        var truck = TruckController.Current!;
        truck.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(away, Vector3.UnitY));
        truck.Body!.Velocity = Vector3.Zero;
        for (int i = 0; i < 90; i++) e.RunFrame(1f / 60f);
        gm.showLevelFailed();
        for (int i = 0; i < 6 * 60; i++)
        {
            e.RunFrame(1f / 60f);
            var p = cam.Transform.Position;
            Assert.True(Vector3.Distance(p, centre) > c.W, $"camera at {p} is inside the crown at {c}");
            Assert.True(p.Y > ground.SampleHeight(p) + 0.5f, $"camera at {p} is in the ground");
        }
        Assert.True(cam.IsHalted);
    }
}
