using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>
/// A horizontal slider: press anywhere on it and drag to set a value between <see cref="MinValue"/> and
/// <see cref="MaxValue"/>. Needs a <see cref="Button"/> and a <see cref="RectTransform"/> on its object (the track);
/// <see cref="Fill"/> grows from the left to the value and <see cref="Handle"/> sits on it.
/// </summary>
public sealed class Slider : Behaviour
{
    private float _value;
    private bool _dragging;

    /// <summary>The value at the left end.</summary>
    public float MinValue { get; set; }

    /// <summary>The value at the right end.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>Steps the value snaps to (0 for none), in value units.</summary>
    public float Step { get; set; }

    /// <summary>Stretched from the track's left edge to the value (its anchors are set).</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Placed at the value along the track (its anchors are set; its size is kept).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Raised while dragging, each frame the value changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Raised once when a drag that changed the value lets go (save here).</summary>
    public event Action<float>? ValueCommitted;

    /// <summary>The value, kept between the ends; setting it moves the picture and raises no event.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Clamp(value);
            Place();
        }
    }

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    protected internal override void Start() => Place();

    protected internal override void Update()
    {
        var button = GetComponent<Button>();
        var rect = GetComponent<RectTransform>();
        if (button != null && rect != null && button.IsHeld && Engine.UI.TryGetHoldPoint(button, out var p))
        {
            var r = rect.GetRect();
            float t = r.Width > 0f ? Math.Clamp((p.X - r.X) / r.Width, 0f, 1f) : 0f;
            float v = Clamp(MinValue + t * (MaxValue - MinValue));
            _dragging = true;
            if (v != _value)
            {
                _value = v;
                Place();
                ValueChanged?.Invoke(_value);
            }
            return;
        }
        if (_dragging)
        {
            _dragging = false;
            ValueCommitted?.Invoke(_value);
        }
    }

    protected internal override void OnDisable()
    {
        if (!_dragging) return;
        _dragging = false;
        ValueCommitted?.Invoke(_value);
    }

    /// <summary>One keyboard or pad step along the slider (-1 left, 1 right): its <see cref="Step"/>, or a twentieth of its range.</summary>
    public void Nudge(int direction)
    {
        if (direction == 0 || !IsActiveAndEnabled) return;
        float step = Step > 0f ? Step : (MaxValue - MinValue) / 20f;
        float v = Clamp(_value + MathF.Sign(direction) * step);
        if (v == _value) return;
        _value = v;
        Place();
        ValueChanged?.Invoke(_value);
        ValueCommitted?.Invoke(_value);
    }

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (Step > 0f) v = Math.Clamp(MinValue + MathF.Round((v - MinValue) / Step) * Step, lo, hi);
        return v;
    }

    private void Place()
    {
        float t = Normalized;
        if (Fill != null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = new Vector2(t, 1f);
            Fill.Pivot = new Vector2(0f, 0.5f);
            Fill.AnchoredPosition = Vector2.Zero;
            Fill.SizeDelta = Vector2.Zero;
        }
        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMax = new Vector2(t, 0.5f);
            Handle.Pivot = new Vector2(0.5f, 0.5f);
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
