/*
 * Steps six hand-built wheel states once through WheelStep.Run and compares what it writes into
 * the array with values worked out from the same tuning. Each test takes fresh wheels from
 * Wheels(), changes only the input it is about, makes one 1/60 s step and then reads the forces,
 * loads and spring lengths. Wheels() and Chassis() by default describe a truck at rest, its
 * springs in balance with its weight; their arguments add speed, brake, drive or a tilted gravity.
 * The tests rely on the index order: 0 and 1 are the steered front pair, 2 to 5 the driven rear
 * wheels.
 */
using System.Numerics;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

/// <summary>
/// The suspension and tyre step on its own, without a scene: an 8 t six-wheeler (front axle steering, two rear axles
/// driven) standing on ground at y = 0, heading along +z.
/// </summary>
public sealed class WheelStepTests
{
    private const float Mass = 8000f, G = 9.81f, Dt = 1f / 60f;
    private const float Radius = 0.5f, Rest = 0.5f;

    /// <summary>
    /// The expected values are computed from these numbers too, so most of them follow a change
    /// here. The ice and lift-off cases also need their margins: friction well under the brake
    /// force, and damping at 5 m/s stronger than the spring.
    /// </summary>
    private static readonly WheelTuning Tuning = new()
    {
        SpringStiffness = 90_000f,
        DamperStiffness = 10_000f,
        AntiRollStiffness = 120_000f,
        TyreGrip = 1.6f,
        MaxFriction = 1.05f,
        PeakSlipAngle = 8f,
        GripResponse = 0.5f,
        RollingResistance = 0.012f,
        BrakeForce = 52_000f,
        HandbrakeSideGrip = 0.4f,
    };

    // What each spring gives under the truck's own weight: the sag at rest.
    private static float Sag => Mass * G / 6f / Tuning.SpringStiffness;

    /// <summary>
    /// Builds the wheels already sunk by the sag: 8000 × 9.81 / 6 = 13,080 N per wheel, over 90,000
    /// N/m is 0.145 m, so the ground is hit at 1.0 - 0.145 = 0.855 m. Without that the springs
    /// would not carry exactly the weight in the first step.
    /// </summary>
    private static WheelState[] Wheels(float groundFriction = 0.6f, Vector3 velocity = default)
    {
        float[] axles = { 2.9f, -1.6f, -3.0f };
        var wheels = new WheelState[6];
        for (int a = 0; a < 3; a++)
            for (int s = 0; s < 2; s++)
            {
                int i = a * 2 + s;
                // Flipping the lowest bit pairs 0 with 1, 2 with 3 and 4 with 5, which are the two
                // wheels of one axle only because the index is axle × 2 + side.
                wheels[i] = new WheelState
                {
                    Radius = Radius,
                    RestLength = Rest,
                    Steered = a == 0,
                    Driven = a > 0,
                    LocksOnHandbrake = a > 0,
                    AxlePartner = i ^ 1,
                    Grounded = true,
                    HitDistance = Rest + Radius - Sag,
                    ContactPoint = new Vector3(s == 0 ? -1.05f : 1.05f, 0f, axles[a]),
                    HitNormal = Vector3.UnitY,
                    GroundFriction = groundFriction,
                    PointVelocity = velocity,
                };
            }
        return wheels;
    }

    /// <summary>
    /// Gravity is nullable because a vector other than zero cannot be a default argument; null
    /// means straight down at 9.81 m/s².
    /// </summary>
    private static ChassisState Chassis(float brake = 0f, float drive = 0f, bool handbrake = false, bool holding = false,
        Vector3? gravity = null) => new()
    {
        Mass = Mass,
        Forward = Vector3.UnitZ,
        Up = Vector3.UnitY,
        Gravity = gravity ?? new Vector3(0f, -G, 0f),
        DriveForce = drive,
        Brake = brake,
        Handbrake = handbrake,
        Holding = holding,
    };

    /// <summary>
    /// Adds up the wheels' forces, so it has a meaning only after WheelStep.Run has filled them in.
    /// </summary>
    private static Vector3 Total(WheelState[] wheels)
    {
        var sum = Vector3.Zero;
        foreach (var w in wheels) sum += w.Force;
        return sum;
    }

    [Fact]
    public void At_rest_on_flat_ground_the_springs_carry_the_weight_and_nothing_pushes_sideways()
    {
        var wheels = Wheels();
        // The step returns 6 here and 0 when no wheel is grounded.
        Assert.Equal(6, WheelStep.Run(wheels, Chassis(holding: true), Tuning, Dt));
        var total = Total(wheels);
        Assert.Equal(Mass * G, total.Y, Mass * G * 1e-4f);
        Assert.Equal(0f, total.X, 1e-2f);
        Assert.Equal(0f, total.Z, 1e-2f);
        foreach (var w in wheels)
        {
            Assert.Equal(Mass * G / 6f, w.Load, 1f);
            // Both wheels of an axle are pushed in equally, so the anti-roll bar has no difference
            // to work on and the force is exactly zero.
            Assert.Equal(0f, w.AntiRollForce);
            Assert.Equal(Rest - Sag, w.SpringLength, 1e-5f);
        }
    }

    [Fact]
    public void Standing_braked_on_a_slope_the_tyres_hold_gravitys_pull_along_the_ground()
    {
        // A 10 % grade, up ahead and falling away to the right: the along-ground pull has both a long and a side part.
        var gravity = Vector3.Normalize(new Vector3(0.05f, -1f, -0.1f)) * G;
        // The slope is made by tilting gravity while the ground normal stays +y. The pull is about
        // 3,900 N towards +x and 7,800 N towards -z, so the tyres must give the opposite of both.
        var wheels = Wheels();
        WheelStep.Run(wheels, Chassis(holding: true, gravity: gravity), Tuning, Dt);
        var total = Total(wheels);
        Assert.Equal(-Mass * gravity.X, total.X, 1f);
        Assert.Equal(-Mass * gravity.Z, total.Z, 1f);
    }

    // Rolling forward at 10 m/s with the brake fully on: the tyres pull back, by the brakes' force on a dry road and
    // by what the friction allows on ice.
    [Theory]
    [InlineData("dry road", 0.6f, false)]
    [InlineData("ice", 0.08f, true)]
    [InlineData("ice, handbrake too", 0.08f, true)]
    public void Full_braking_pulls_against_the_motion_and_never_beyond_the_friction(string ground, float friction, bool frictionBound)
    {
        var wheels = Wheels(friction, new Vector3(0f, 0f, 10f));
        // The handbrake is switched on by the word in the case's label, so rewording that label
        // changes what is tested.
        WheelStep.Run(wheels, Chassis(brake: 1f, handbrake: ground.Contains("handbrake")), Tuning, Dt);
        // Dry road: 1.6 × 0.6 = 0.96, under the 1.05 cap. Ice: 1.6 × 0.08 = 0.128, which allows
        // only about 10,000 N under the whole truck.
        float mu = MathF.Min(Tuning.TyreGrip * friction, Tuning.MaxFriction);
        float total = 0f;
        foreach (var w in wheels)
        {
            float along = w.Force.Z, budget = mu * w.Load;
            Assert.True(along < 0f, $"{ground}: a braked tyre pushed forward ({along:F0} N)");
            // Friction limits the combined sideways and lengthwise force, not each by itself; the
            // small factor leaves room for rounding.
            Assert.True(new Vector2(w.Force.X, w.Force.Z).Length() <= budget * 1.0001f, $"{ground}: {-along:F0} N over the {budget:F0} N friction allows");
            total -= along;
        }
        // 52,000 N of brakes plus 0.012 × 78,480 = 942 N of rolling resistance. The dry road can
        // carry that; on ice the total has to stay below half of it.
        float brakes = Tuning.BrakeForce + Tuning.RollingResistance * Mass * G;
        if (frictionBound) Assert.True(total < brakes * 0.5f, $"{ground}: {total:F0} N of braking");
        else Assert.Equal(brakes, total, brakes * 1e-3f);
    }

    [Fact]
    public void The_handbrake_locks_only_its_wheels_and_the_others_roll_on()
    {
        var wheels = Wheels(velocity: new Vector3(0f, 0f, 5f));
        WheelStep.Run(wheels, Chassis(handbrake: true), Tuning, Dt);
        for (int i = 0; i < wheels.Length; i++)
            Assert.Equal(wheels[i].LocksOnHandbrake ? 0f : 5f, wheels[i].RollSpeed, 1e-4f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void The_drive_is_shared_by_the_driven_wheels_on_the_ground(int airborne)
    {
        // Wheel 3 is a driven one on the middle axle. With it in the air the 12,000 N go to three
        // wheels at 4,000 N each instead of four at 3,000 N, so no drive is lost.
        var wheels = Wheels();
        if (airborne >= 0) wheels[airborne].Grounded = false;
        WheelStep.Run(wheels, Chassis(drive: 12_000f), Tuning, Dt);
        int driving = airborne >= 0 ? 3 : 4;
        float total = 0f;
        foreach (var w in wheels)
            if (w.Driven && w.Grounded)
            {
                Assert.Equal(12_000f / driving, w.Force.Z, 1f);
                total += w.Force.Z;
            }
            else Assert.Equal(0f, w.Force.Z, 1e-3f);
        Assert.Equal(12_000f, total, 1f);
    }

    [Fact]
    public void With_no_ground_under_any_wheel_there_is_no_force_and_the_springs_hang_at_full_length()
    {
        // Downward speed, brake and drive are all set, so a force leaking through from any of them
        // would show up.
        var wheels = Wheels(velocity: new Vector3(0f, -3f, 10f));
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].Grounded = false;
            // Set to a value other than the 10 m/s of travel, so that a wheel wrongly matched to
            // the road speed would be noticed.
            wheels[i].RollSpeed = 4f;
        }
        Assert.Equal(0, WheelStep.Run(wheels, Chassis(brake: 1f, drive: 20_000f), Tuning, Dt));
        foreach (var w in wheels)
        {
            Assert.Equal(Vector3.Zero, w.Force);
            Assert.Equal(0f, w.Load);
            Assert.Equal(0f, w.Compression);
            Assert.Equal(Rest, w.SpringLength);
            // A wheel in the air spins on as it was.
            Assert.Equal(4f, w.RollSpeed);
        }
    }

    [Fact]
    public void The_anti_roll_bar_moves_load_to_the_side_pushed_in_further()
    {
        var wheels = Wheels();
        // A shorter hit distance means a spring pushed in further: wheel 0 goes 5 cm deeper and
        // its partner 5 cm less deep, a difference of 0.1 m.
        wheels[0].HitDistance -= 0.05f;
        wheels[1].HitDistance += 0.05f;
        WheelStep.Run(wheels, Chassis(holding: true), Tuning, Dt);
        // 0.1 m × 120,000 N/m = 12,000 N. Wheel 0 then carries 13,080 + 4,500 + 12,000 = 29,580 N.
        // For wheel 1 the same sum falls below zero, yet its bar force is still reported as the
        // full -12,000 N.
        float bar = 0.1f * Tuning.AntiRollStiffness;
        Assert.Equal(bar, wheels[0].AntiRollForce, 1f);
        Assert.Equal(-bar, wheels[1].AntiRollForce, 1f);
        Assert.Equal(Mass * G / 6f + 0.05f * Tuning.SpringStiffness + bar, wheels[0].Load, 1f);
        Assert.Equal(0f, wheels[2].AntiRollForce);
    }

    [Fact]
    public void A_tyre_lifting_off_fast_carries_no_load_rather_than_pulling_the_truck_down()
    {
        // The damper would pull with 10,000 × 5 = 50,000 N against a spring push of 13,080 N, so
        // the sum is negative and the load has to stop at zero.
        var wheels = Wheels(velocity: new Vector3(0f, 5f, 0f));
        WheelStep.Run(wheels, Chassis(), Tuning, Dt);
        // Flying up off the road at 5 m/s: the damper's pull would exceed the spring, but a tyre cannot pull the ground.
        foreach (var w in wheels)
        {
            Assert.Equal(0f, w.Load);
            Assert.Equal(Vector3.Zero, w.Force);
        }
    }
}
