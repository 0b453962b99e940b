/*
 * Runs a table of cases against pairs of engines to show that values reached through static names
 * are kept per engine. Each case pairs a change with a check for the fresh value; the theory
 * changes one engine, creates another, then returns to the first. Creating a GameEngine also makes
 * it current, so the static names answer for the newest engine until MakeCurrent is called. A
 * separate test checks which level art two engines share.
 */
using CargoHaul.Game.Ads;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Menu;
using CargoHaul.Game.Records;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>What one run changes in the game's class-wide names stays on its engine: the next engine starts fresh.</summary>
public sealed class EngineStateTests
{
    /// <summary>
    /// Change receives the engine because some cases add objects to it. Fresh takes no argument: it
    /// reads the static names and so answers for whichever engine is current.
    /// </summary>
    private sealed record Case(Action<GameEngine> Change, Func<bool> Fresh);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["advert handler"] = new(e => new GameObject(e, "Ads").AddComponent<AdHandler>(), () => AdHandler.instance == null),
        ["consent manager"] = new(e => new GameObject(e, "Ump").AddComponent<UmpManager>(), () => UmpManager.ins == null && UmpManager.HandlerCount == 0),
        ["truck colour"] = new(_ => StoreManager.truckcolor = 3, () => StoreManager.truckcolor == 0),
        ["checkpoint memory"] = new(e =>
        {
            // Fresh joins its tests with &&, so one changed value is enough to make it false,
            // while a new engine must have all three back at their defaults to pass.
            Checkpoint.levelNo = 5;
            Checkpoint.lastPoint = new GameObject(e, "Checkpoint");
            Checkpoint.moto = new Template("truck", _ => { });
        }, () => Checkpoint.levelNo == 0 && Checkpoint.lastPoint == null && Checkpoint.moto == null),
        ["deployment settings"] = new(_ => DeploymentSettings.Current = DeploymentSettings.Current with { PackageId = "changed" },
            () => DeploymentSettings.Current.PackageId == new DeploymentSettings().PackageId),
        ["record book"] = new(_ => RecordBook.Current = new RecordBook(), () => RecordBook.Current == null),
        ["steering settings"] = new(_ =>
        {
            VehicleSettings.controllerType = VehicleControllerType.Keyboard;
            VehicleSettings.steeringSensitivity = 2.5f;
            VehicleSettings.ApplyScheme(2);
        }, () => VehicleSettings.controllerType == VehicleControllerType.Mobile && VehicleSettings.steeringSensitivity == 1f
                 && VehicleSettings.Scheme == SteeringScheme.Buttons),
        ["key bindings"] = new(_ => DriveBindings.Assign(DriveAction.Throttle, 0, InputBinding.Of(KeyCode.B)),
            () => DriveBindings.Get(DriveAction.Throttle, 0) == DriveBindings.Default(DriveAction.Throttle, 0)),
        ["truck paint"] = new(_ => TruckFactory.Bodies[0].MainTexture = null, () => TruckFactory.Bodies[0].MainTexture != null),
        ["road season"] = new(_ => LevelArtCache.Art.RoadMaterials[0].MainTexture = LevelArtCache.Art.RoadTextures[1],
            () => LevelArtCache.Art.RoadMaterials[0].MainTexture == LevelArtCache.Art.RoadTextures[0]),
    };

    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_change_on_one_engine_is_not_seen_by_the_next(string name)
    {
        // Only the name travels through the theory data; the delegates are looked up here.
        var c = Cases[name];
        var first = new GameEngine { CatchBehaviourExceptions = false };
        Assert.True(c.Fresh(), "a new engine starts fresh");
        c.Change(first);
        // Shows that Fresh can see the change. Without this, the check on the next engine could
        // pass because nothing had been altered.
        Assert.False(c.Fresh(), "the change shows on its engine");

        var second = new GameEngine { CatchBehaviourExceptions = false };
        Assert.True(c.Fresh(), "the next engine starts fresh");

        // Going back tells values stored per engine apart from values merely reset whenever an
        // engine is created.
        first.MakeCurrent();
        Assert.False(c.Fresh(), "the first engine keeps its change");
    }

    [Fact]
    public void Engines_share_the_pictures_but_not_the_materials()
    {
        _ = new GameEngine();
        // Art is read straight after its engine is created, while that engine is current; reading
        // both at the end would give the second engine's art twice.
        var a = LevelArtCache.Art;
        _ = new GameEngine();
        var b = LevelArtCache.Art;
        Assert.NotSame(a.RoadMaterials[0], b.RoadMaterials[0]);
        Assert.Same(a.RoadTextures[1], b.RoadTextures[1]);
        Assert.Same(a.PropMesh(PropKind.Tree, Season.Summer, 0), b.PropMesh(PropKind.Tree, Season.Summer, 0));
    }
}
