using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>
/// The road's kerbs neither trap nor throw: on level 1's opening straight a loaded truck runs into the left kerb at
/// a speed and angle, the driver steers back, and the truck ends on the road with its load on; a truck standing
/// off the road climbs back over the kerb at walking pace.
/// </summary>
public sealed class KerbStrikeTests
{
    private const float Dt = 1f / 60f;

    // Level 1 runs straight along +z at x = 0 for its first 80 m; the road is 10 m wide, so the left kerb is at x = -5.
    private const float KerbX = -5f;

    public static TheoryData<float, float> Strikes => new()
    {
        { 10f, 10f }, { 10f, 30f },
        { 30f, 3f },
        { 30f, 5f }, { 30f, 10f }, { 30f, 20f },
        { 45f, 3f }, { 45f, 5f }, { 45f, 10f }, { 45f, 15f },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_kerb_strike_leaves_the_truck_back_on_the_road_with_its_load(float kmh, float angleDeg)
    {
        var (engine, truck) = StartLevel1();
        // Aimed so that the front of the truck reaches the kerb about z = 30.
        float theta = angleDeg * MathUtil.Deg2Rad;
        float start = 1.5f / MathF.Tan(theta);
        Place(truck, new Vector3(-3.5f, 0f, 30f - start), -theta, kmh / 3.6f);

        bool struck = false, back = false;
        float minX = 0f, onRoadFor = 0f;
        for (int f = 0; f < 60 * 20 && onRoadFor < 2f; f++)
        {
            var p = truck.Transform.Position;
            minX = MathF.Min(minX, p.X);
            if (!struck && LeftmostWheelX(truck) < KerbX + 0.1f) struck = true;
            Drive(truck, struck ? 4f : kmh / 3.6f, struck);
            engine.RunFrame(Dt);
            if (struck && MathF.Abs(truck.Transform.Position.X) < 3f) back = true;
            onRoadFor = back && MathF.Abs(truck.Transform.Position.X) < 3.5f ? onRoadFor + Dt : 0f;
        }

        Assert.True(struck, "the truck never reached the kerb");
        Assert.True(onRoadFor >= 2f, $"{kmh} km/h at {angleDeg}°: not back on the road (x = {truck.Transform.Position.X:0.0}, furthest {minX:0.0})");
        AssertLoadOn(engine, truck, $"{kmh} km/h at {angleDeg}°");
    }

    public static TheoryData<float> Climbs => new() { 8f, 12f, 20f, 45f, 70f };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void A_truck_off_the_road_climbs_back_over_the_kerb_at_walking_pace(float angleDeg)
    {
        var (engine, truck) = StartLevel1();
        // Standing wholly beside the road, on the shoulder past the left kerb, turned towards the road.
        Place(truck, new Vector3(KerbX - 2.6f, 0f, 10f), angleDeg * MathUtil.Deg2Rad, 0f);
        float onRoadFor = 0f;
        for (int f = 0; f < 60 * 25 && onRoadFor < 2f; f++)
        {
            var fwd = Vector3.Transform(Vector3.UnitZ, truck.Transform.Rotation);
            bool facingRoad = fwd.X > 0.2f;
            // Towards the road until over the kerb, then along it, never faster than a walk.
            float steer = MathF.Abs(truck.Transform.Position.X) < 3.5f || !facingRoad ? AlongRoad(truck) : 0f;
            float err = 1.5f - truck.ForwardSpeed;
            truck.SetExternalInput(err > 0f ? Math.Clamp(err, 0.3f, 1f) : 0f, err < -0.5f ? 0.4f : 0f, steer, 0f);
            engine.RunFrame(Dt);
            onRoadFor = MathF.Abs(truck.Transform.Position.X) < 3.5f && MathF.Abs(LeftmostWheelX(truck)) < 4.9f ? onRoadFor + Dt : 0f;
        }
        Assert.True(onRoadFor >= 2f, $"at {angleDeg}°: still off the road at x = {truck.Transform.Position.X:0.0}");
        AssertLoadOn(engine, truck, $"climb at {angleDeg}°");
    }

    // Rolling along with the left wheels up on the kerb, a small steer either way takes the truck off it: back onto
    // the road, or over onto the shoulder. A kerb that held the wheels in a groove would keep them there.
    [Theory]
    [InlineData(20f, 0.06f)]
    [InlineData(20f, -0.06f)]
    [InlineData(40f, 0.04f)]
    [InlineData(40f, -0.04f)]
    public void A_wheel_on_the_kerb_does_not_run_along_it_like_a_rail(float kmh, float steer)
    {
        var (engine, truck) = StartLevel1();
        float wheelOffset = 0f;
        foreach (var w in truck.Wheels) wheelOffset = MathF.Max(wheelOffset, MathF.Abs(w.LocalPosition.X));
        // The left wheels on the kerb's crest.
        Place(truck, new Vector3(KerbX - 0.3f + wheelOffset, 0f, -10f), 0f, kmh / 3.6f);
        float onKerb = 0f;
        for (int f = 0; f < 60 * 4; f++)
        {
            float err = kmh / 3.6f - truck.ForwardSpeed;
            truck.SetExternalInput(err > 0.2f ? Math.Clamp(err * 0.5f, 0.1f, 1f) : 0f, 0f, steer, 0f);
            engine.RunFrame(Dt);
            float x = LeftmostWheelX(truck);
            onKerb = x < KerbX + 0.1f && x > KerbX - LevelMetrics.KerbReach ? onKerb + Dt : onKerb;
        }
        float end = LeftmostWheelX(truck);
        Assert.True(end > KerbX + 0.1f || end < KerbX - LevelMetrics.KerbReach,
            $"{kmh} km/h, steer {steer}: the left wheels still on the kerb after 4 s (x = {end:0.00}, {onKerb:0.0} s on it)");
        AssertLoadOn(engine, truck, $"{kmh} km/h along the kerb, steer {steer}");
    }

    private static (GameEngine, TruckController) StartLevel1()
    {
        var engine = new GameEngine();
        GameBootstrap.Configure(engine, new GameOptions { Level = 1 });
        for (int f = 0; f < 600; f++)
        {
            engine.RunFrame(Dt);
            var gm = GameManager.instance;
            if (gm != null && gm.levelDescriptionPanel.ActiveSelf)
            {
                gm.levelDescriptionPanel.FindDescendant("Start")?.GetComponent<Button>()?.Click();
                break;
            }
        }
        for (int f = 0; f < 120; f++) engine.RunFrame(Dt);
        var truck = TruckController.Current;
        Assert.NotNull(truck);
        Assert.False(truck.Body!.IsKinematic);
        return (engine, truck);
    }

    // Puts the truck at (x, road height, z) turned by yaw (radians, positive to the right) and rolling at speed, then loads it.
    private static void Place(TruckController truck, Vector3 at, float yaw, float speed)
    {
        var body = truck.Body!;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        body.Position = new Vector3(at.X, truck.Transform.Position.Y + 0.05f, at.Z);
        body.Rotation = rotation;
        var velocity = Vector3.Transform(Vector3.UnitZ, rotation) * speed;
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
        LevelCargo.SetCargo(truck.GameObject, "wood", true);
        foreach (var piece in Pieces(truck)) piece.GetComponent<Rigidbody>()!.Velocity = velocity;
    }

    private static void Drive(TruckController truck, float speed, bool steerBack)
    {
        float err = speed - truck.ForwardSpeed;
        float steer = steerBack ? AlongRoad(truck) : 0f;
        truck.SetExternalInput(err > 0.2f ? Math.Clamp(err * 0.5f, 0.1f, 1f) : 0f, err < -0.5f ? Math.Clamp(-err * 0.2f, 0.1f, 0.6f) : 0f, steer, 0f);
    }

    // Steering towards a point on the centre line ahead, as a driver coming back onto the road does.
    private static float AlongRoad(TruckController truck)
    {
        var path = GameContent.Current.Path(1);
        var pos = truck.Transform.Position;
        float along = path.Project(new Vector2(pos.X, pos.Z), out _, out _);
        var aim = path.Evaluate(along + MathF.Max(12f, 2.5f * truck.Speed)).Position;
        var local = Vector3.Transform(aim - pos, Quaternion.Inverse(truck.Transform.Rotation));
        float angle = MathF.Atan2(local.X, MathF.Max(local.Z, 0.1f)) * MathUtil.Rad2Deg;
        float lockAngle = truck.MaxSteerAngle / (1f + truck.SteerSpeedSensitivity * truck.Speed);
        return Math.Clamp(angle / lockAngle, -1f, 1f);
    }

    private static float LeftmostWheelX(TruckController truck)
    {
        float x = float.MaxValue;
        foreach (var w in truck.Wheels) x = MathF.Min(x, truck.Transform.TransformPoint(w.LocalPosition).X);
        return x;
    }

    private static IEnumerable<GameObject> Pieces(TruckController truck)
    {
        var kind = truck.GameObject.GetChild(0).GetChild(LevelCargo.IndexOf("wood"));
        for (int i = 0; i < kind.ChildCount; i++) yield return kind.GetChild(i);
    }

    private static void AssertLoadOn(GameEngine engine, TruckController truck, string what)
    {
        Assert.False(engine.Log.Contains("other .Tag =="), $"{what}: the load touched the ground");
        var up = Vector3.Transform(Vector3.UnitY, truck.Transform.Rotation);
        Assert.True(up.Y > 0.9f, $"{what}: the truck is not upright");
        foreach (var piece in Pieces(truck))
        {
            var local = Vector3.Transform(piece.Transform.Position - truck.Transform.Position, Quaternion.Inverse(truck.Transform.Rotation));
            Assert.True(MathF.Abs(local.X) < 1.4f && local.Y > 0.8f, $"{what}: {piece.Name} left the bed (at {local})");
        }
    }
}
