using System.Numerics;

namespace KiteDuel.Engine.UI;

/// <summary>
/// A horizontal slider. Pressing or dragging anywhere on it puts the value under the finger; the fill image
/// grows from the left up to the value and the handle sits on it. <see cref="ValueChanged"/> fires whenever
/// the value actually changes, from a finger or from code (<see cref="SetValue"/>, the <see cref="Value"/>
/// setter); <see cref="SetValueWithoutNotify"/> moves it quietly, as a screen does when it shows saved settings.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public event Action<float>? ValueChanged;

    /// <summary>The image that shows the filled part (its fill amount follows the value).</summary>
    public Image? Fill { get; set; }
    /// <summary>The handle, moved along the slider to the value.</summary>
    public RectTransform? Handle { get; set; }
    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; if (_max < _min) _max = _min; SetValueWithoutNotify(_value); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; if (_min > _max) _min = _max; SetValueWithoutNotify(_value); }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>0..1 between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>Sets the value (clamped, snapped) and reports it when it changed. Returns the value kept.</summary>
    public float SetValue(float value)
    {
        float before = _value;
        SetValueWithoutNotify(value);
        if (_value != before) ValueChanged?.Invoke(_value);
        return _value;
    }

    public void SetValueWithoutNotify(float value)
    {
        if (float.IsNaN(value)) value = _min;
        value = Math.Clamp(value, _min, _max);
        if (WholeNumbers) value = MathF.Round(value);
        _value = value;
        UpdateVisuals();
    }

    protected override void OnPointerDown(Vector2 p) => Track(p);
    protected override void OnPointerDrag(Vector2 p) => Track(p);

    private void Track(Vector2 p)
    {
        if (!IsClickable) return;
        var r = Rect.WorldRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
        SetValue(_min + t * (_max - _min));
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Fill != null)
        {
            Fill.Fill = FillMethod.Horizontal;
            Fill.FillAmount = t;
        }
        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMax = new Vector2(t, 0.5f);
            Handle.Pivot = new Vector2(0.5f, 0.5f);
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
