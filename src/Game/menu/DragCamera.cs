using System.Collections;

namespace CargoHaul.Game.Menu;

/// <summary>
/// Switches the garage's orbit camera on and off for dragging; its operations can be bound to the garage's
/// controls. Without a camera set, it takes the one of the object named <see cref="OrbitCameraName"/> at the
/// end of its first frame, and disables itself for good when there is none.
/// </summary>
public sealed class DragCamera : Behaviour
{
    public CameraMove? cm;

    public const string OrbitCameraName = "Camera-4-Orbit";

    protected override void Start() => StartCoroutine(Resolve());

    private IEnumerator Resolve()
    {
        yield return WaitForEndOfFrame.Instance;
        if (cm == null) cm = Engine.Find(OrbitCameraName)?.GetComponent<CameraMove>();
        if (cm == null) Enabled = false;
    }

    /// <summary>Sets whether the orbit camera follows drags.</summary>
    public void EnableDrag(bool state)
    {
        if (cm != null) cm.canDrag = state;
    }

    /// <summary>Enables the orbit camera on this object.</summary>
    public void EnableDrag()
    {
        Log.Info("enable");
        if (GetComponent<CameraMove>() is { } own) own.Enabled = true;
    }

    /// <summary>Disables the orbit camera on this object (it then gets no per-frame step).</summary>
    public void DisableDrag()
    {
        Log.Info("disable");
        if (GetComponent<CameraMove>() is { } own) own.Enabled = false;
    }
}
