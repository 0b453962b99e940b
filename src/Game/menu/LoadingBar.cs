namespace CargoHaul.Game.Menu;

/// <summary>A progress bar of a loading overlay: fills its bar over <see cref="seconds"/> of scaled time from the moment the overlay shows, then holds full.</summary>
public sealed class LoadingBar : Behaviour
{
    public RectTransform? bar;
    /// <summary>Width of the full bar, reference pixels.</summary>
    public float fullWidth = 400f;
    /// <summary>Scaled seconds to fill.</summary>
    public float seconds = 4f;

    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (bar == null) return;
        float f = seconds > 0f ? Math.Clamp(_elapsed / seconds, 0f, 1f) : 1f;
        // Eases out, so the bar moves quickly at first like a real load.
        f = 1f - (1f - f) * (1f - f);
        bar.SizeDelta = new Vector2(fullWidth * f, bar.SizeDelta.Y);
    }
}
