using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Stopping and restarting a traffic vehicle: its path mover is paused until resumed, and the wheel spinners on
/// it and its active children are switched off, then on again. No count of stops is kept: one restart moves on.
/// </summary>
public static class TrafficStop
{
    // Trigger handlers run one at a time on their engine's thread: one scratch list per thread serves them all.
    [ThreadStatic] private static List<WheelRotation>? s_wheels;

    /// <summary>Pauses <paramref name="mover"/> (when there is one) until resumed and stops the wheels of <paramref name="vehicle"/>.</summary>
    public static void Stop(GameObject vehicle, PathMover? mover)
    {
        mover?.Pause(0f);
        SetWheels(vehicle, false);
    }

    /// <summary>Resumes <paramref name="mover"/> (when there is one) and turns the wheels of <paramref name="vehicle"/> again.</summary>
    public static void Restart(GameObject vehicle, PathMover? mover)
    {
        mover?.Resume();
        SetWheels(vehicle, true);
    }

    /// <summary>Makes this thread's scratch list now (while a level builds), so the first stop of a drive makes nothing.</summary>
    public static void PrepareThread() => s_wheels ??= new List<WheelRotation>(16);

    private static void SetWheels(GameObject vehicle, bool on)
    {
        var wheels = s_wheels ??= new List<WheelRotation>(16);
        wheels.Clear();
        vehicle.GetComponentsInChildren(wheels);
        for (int i = 0; i < wheels.Count; i++) wheels[i].Enabled = on;
        wheels.Clear();
    }
}
