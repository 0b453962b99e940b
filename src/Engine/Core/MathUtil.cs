using System.Numerics;

namespace CargoHaul.Engine.Core;

/// <summary>Angle and vector helpers in the game's convention: y up, z forward, x right, degrees.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees: roll about z first, then pitch about x, then yaw about y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees (pitch x, yaw y, roll z) of a rotation, each in [0, 360).
    /// Pitch is read in [-90, 90] before wrapping; straight up or down, the roll is reported as 0.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Double precision: near straight up or down the elements below are small differences of large terms.
        double len = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double x = q.X / len, y = q.Y / len, z = q.Z / len, w = q.W / len;
        // Elements of the rotation matrix R = Ryaw * Rpitch * Rroll (column vectors).
        double r12 = 2 * (y * z - w * x);            // -sin(pitch)
        double r02 = 2 * (x * z + w * y);            //  cos(pitch) sin(yaw)
        double r22 = 1 - 2 * (x * x + y * y);        //  cos(pitch) cos(yaw)
        double r10 = 2 * (x * y + w * z);            //  cos(pitch) sin(roll)
        double r11 = 1 - 2 * (x * x + z * z);        //  cos(pitch) cos(roll)
        // Pitch from atan2 rather than asin: asin loses most of its precision near straight up or down.
        double cosPitch = Math.Sqrt(r02 * r02 + r22 * r22);
        double pitch = Math.Atan2(-r12, cosPitch);
        double yaw, roll;
        if (cosPitch > 1e-9)
        {
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // Straight up or down, yaw and roll turn about the same axis: put it all in yaw.
            double r20 = 2 * (x * z - w * y);
            double r00 = 1 - 2 * (y * y + z * z);
            yaw = Math.Atan2(-r20, r00);
            roll = 0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(pitch * toDeg)), Wrap360((float)(yaw * toDeg)), Wrap360((float)(roll * toDeg)));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        // Values a hair below zero can round up to exactly 360.
        return a >= 360f ? 0f : a;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        float a = Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>A rotation whose forward (z) axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
