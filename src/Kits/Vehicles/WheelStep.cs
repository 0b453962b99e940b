using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The suspension and tyres of a truck for one physics step, as a function of state: the wheels' ground hits, the
/// body's velocity at each contact, the truck's controls and constants in; every wheel's force and new state out.
/// It touches no scene, so it can be checked on its own. A spring and damper push along the ground's normal, an
/// anti-roll bar ties the two ends of each axle together, and each tyre grips sideways and along its heading up to
/// its friction budget. Every wheel's force comes from the same state: apply them only after the step.
/// </summary>
public static class WheelStep
{
    /// <summary>Lowest peak slip angle, degrees: a smaller one would make the grip curve a step.</summary>
    public const float MinPeakSlipAngle = 0.5f;

    /// <summary>Below this rolling speed (m/s) the slip angle is worked out as if at it, so a creeping tyre does not read a huge angle.</summary>
    public const float SlipReferenceSpeed = 2f;

    /// <summary>Rolling speed (m/s) at which a tyre stops holding against the camber; it holds fully at a standstill.</summary>
    public const float CamberHoldSpeed = 3f;

    /// <summary>Share of the friction budget a locked tyre can brake with (a sliding tyre grips less than a rolling one).</summary>
    public const float LockedGripShare = 0.8f;

    /// <summary>Smallest wheel radius the spin is worked out with, metres.</summary>
    public const float MinSpinRadius = 0.05f;

    // Squared lengths below this count as no direction at all.
    private const float DirectionEpsilon = 1e-8f;

    /// <summary>How far a wheel's ray reaches below its mount, metres.</summary>
    public static float Reach(float restLength, float radius) => restLength + radius;

    /// <summary>
    /// One step. Reads each wheel's set-up, ground hit and point velocity; writes its contact, spring, anti-roll
    /// force, load, slip, steering, rolling speed and force. A wheel in the air keeps its steering and rolling speed.
    /// Returns the number of wheels on the ground.
    /// </summary>
    /// <param name="dt">The step, seconds, above 0.</param>
    public static int Run(Span<WheelState> wheels, in ChassisState chassis, in WheelTuning tuning, float dt)
    {
        int grounded = Contacts(wheels, chassis.Up, tuning.AntiRollStiffness);
        for (int i = 0; i < wheels.Length; i++) wheels[i].Force = Vector3.Zero;
        if (grounded > 0) Forces(wheels, grounded, chassis, tuning, dt);
        return grounded;
    }

    /// <summary>The roll angle after <paramref name="dt"/> seconds at <paramref name="rollSpeed"/> m/s, degrees, 0 to 360.</summary>
    public static float Spin(float spinAngle, float rollSpeed, float radius, float dt)
    {
        float r = MathF.Max(MinSpinRadius, radius);
        return MathUtil.Wrap360(spinAngle + rollSpeed / r * dt * MathUtil.Rad2Deg);
    }

    private static int Contacts(Span<WheelState> wheels, Vector3 up, float antiRollStiffness)
    {
        int grounded = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            if (w.Grounded)
            {
                float reach = Reach(w.RestLength, w.Radius);
                w.Compression = reach - w.HitDistance;
                w.SpringLength = MathF.Max(0f, w.HitDistance - w.Radius);
                w.ContactNormal = w.HitNormal.LengthSquared() > DirectionEpsilon ? Vector3.Normalize(w.HitNormal) : up;
                grounded++;
            }
            else
            {
                w.Compression = 0f;
                w.SpringLength = w.RestLength;
                w.Load = 0f;
                w.SideSlip = 0f;
            }
        }

        for (int i = 0; i < wheels.Length; i++) wheels[i].AntiRollForce = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            int p = wheels[i].AxlePartner;
            if (p <= i || p >= wheels.Length) continue;
            float f = (wheels[i].Compression - wheels[p].Compression) * antiRollStiffness;
            wheels[i].AntiRollForce += f;
            wheels[p].AntiRollForce -= f;
        }
        return grounded;
    }

    private static void Forces(Span<WheelState> wheels, int grounded, in ChassisState chassis, in WheelTuning t, float dt)
    {
        int drivenGrounded = 0;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].Grounded && wheels[i].Driven) drivenGrounded++;
        float drivePerWheel = drivenGrounded > 0 ? chassis.DriveForce / drivenGrounded : 0f;
        float brakePerWheel = chassis.Brake * t.BrakeForce / MathF.Max(1, wheels.Length);
        float mass = chassis.Mass;
        float massShare = mass / grounded;
        float cancel = massShare / dt * Math.Clamp(t.GripResponse, 0f, 1f);
        float peakSlip = MathF.Max(MinPeakSlipAngle, t.PeakSlipAngle) * MathUtil.Deg2Rad;
        var forward = chassis.Forward;
        var bodyUp = chassis.Up;
        var gravity = chassis.Gravity;

        float totalLoad = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            if (!w.Grounded) continue;
            float normalSpeed = Vector3.Dot(w.PointVelocity, w.ContactNormal);
            float load = t.SpringStiffness * w.Compression - t.DamperStiffness * normalSpeed + w.AntiRollForce;
            w.Load = load < 0f ? 0f : load;
            totalLoad += w.Load;
        }

        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            if (!w.Grounded) continue;
            var n = w.ContactNormal;
            var pointVelocity = w.PointVelocity;
            float load = w.Load;
            // Each tyre holds its share of the slope by the load it carries, so the shares add up to no turning moment.
            float gravityShare = totalLoad > 0f ? mass * load / totalLoad : massShare;

            float steer = w.Steered ? chassis.SteerAngle : 0f;
            w.SteerAngle = steer;
            var heading = w.Steered ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(bodyUp, steer * MathUtil.Deg2Rad)) : forward;
            heading -= n * Vector3.Dot(heading, n);
            if (heading.LengthSquared() < DirectionEpsilon) continue;
            heading = Vector3.Normalize(heading);
            var side = Vector3.Cross(n, heading);

            float vLong = Vector3.Dot(pointVelocity, heading);
            float vSide = Vector3.Dot(pointVelocity, side);
            w.SideSlip = vSide;

            float mu = Math.Clamp(t.TyreGrip * w.GroundFriction, 0f, MathF.Max(0f, t.MaxFriction));
            float maxGrip = mu * load;

            // Gravity's pull along the ground, shared by the tyres on it: what a tyre must hold to stand still on a slope.
            float gravityLong = Vector3.Dot(gravity, heading) * gravityShare;
            float gravitySide = Vector3.Dot(gravity, side) * gravityShare;

            // Sideways: a slip-angle curve at speed, never more than what stops the slide in a few steps; near a
            // standstill the tyre also holds against the camber, or the truck would creep sideways off it.
            float slipAngle = MathF.Atan2(MathF.Abs(vSide), MathF.Max(MathF.Abs(vLong), SlipReferenceSpeed));
            float lateral = MathF.Min(maxGrip * MathF.Min(1f, slipAngle / peakSlip), MathF.Abs(vSide) * cancel);
            lateral = -MathF.CopySign(lateral, vSide) - gravitySide * Math.Clamp(1f - MathF.Abs(vLong) / CamberHoldSpeed, 0f, 1f);

            bool locked = chassis.Handbrake && w.LocksOnHandbrake;
            if (locked) lateral *= Math.Clamp(t.HandbrakeSideGrip, 0f, 1f);

            // The force that would stop the tyre rolling within this step, slope included; brakes and rolling
            // resistance give as much of it as they can, in either direction, so a braked truck stands still on a hill.
            float stopLong = -(vLong * cancel + gravityLong);
            float longitudinal;
            if (locked)
            {
                longitudinal = Math.Clamp(stopLong, -maxGrip * LockedGripShare, maxGrip * LockedGripShare);
                w.RollSpeed = 0f;
            }
            else if (chassis.Holding)
            {
                longitudinal = stopLong;
                w.RollSpeed = vLong;
            }
            else
            {
                float resist = brakePerWheel + t.RollingResistance * load;
                longitudinal = (w.Driven ? drivePerWheel : 0f) + Math.Clamp(stopLong, -resist, resist);
                w.RollSpeed = vLong;
            }

            // One friction budget for both directions.
            float total = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            if (total > maxGrip && total > 0f)
            {
                float k = maxGrip / total;
                lateral *= k;
                longitudinal *= k;
            }

            w.Force = n * load + heading * longitudinal + side * lateral;
        }
    }
}
