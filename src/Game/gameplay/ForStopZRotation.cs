namespace CargoHaul.Game.Gameplay;

/// <summary>
/// A volume that squares a traffic vehicle up as it enters and as it leaves: the pitch of the volume's parent,
/// the volume's own yaw, no roll.
/// </summary>
public sealed class ForStopZRotation : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ForTrigger.TrafficTag)) return;
        Log.Info("enter in cubbbbbbbbbbbbbbbbbbbbbbbbbbb");
        Square(other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(ForTrigger.TrafficTag)) return;
        Log.Info("exit from cube");
        Square(other.Transform);
    }

    private void Square(Transform vehicle)
    {
        if (Transform.Parent is not { } parent) return;
        vehicle.LocalEulerAngles = new Vector3(parent.LocalEulerAngles.X, Transform.LocalEulerAngles.Y, 0f);
    }
}
