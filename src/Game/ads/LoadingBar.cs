namespace CargoHaul.Game.Ads;

/// <summary>Fills a bar over <see cref="Seconds"/> of game time from the moment its object is shown (the splash's loading panel).</summary>
public sealed class LoadingBar : Behaviour
{
    public RectTransform? Fill;
    /// <summary>Full width of the bar, reference pixels.</summary>
    public float Width = 560f;
    /// <summary>Seconds from empty to full.</summary>
    public float Seconds = 5f;

    private double _shownAt;

    protected override void OnEnable() => _shownAt = Engine.Time.SecondsPrecise;

    protected override void Update()
    {
        if (Fill == null) return;
        float t = Math.Clamp((float)((Time.SecondsPrecise - _shownAt) / Seconds), 0f, 1f);
        Fill.SizeDelta = new Vector2(Width * t, Fill.SizeDelta.Y);
    }
}
