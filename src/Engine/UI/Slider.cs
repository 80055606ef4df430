namespace KnightLane.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown as a filled bar with an optional handle.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float value;

    /// <summary>The bar filled from the left up to the value (its width follows the value).</summary>
    public SceneObject? fillRect;

    /// <summary>The knob placed at the value.</summary>
    public SceneObject? handleRect;

    /// <summary>Called with the new value when <see cref="Value"/> changes it.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue { get => minValue; set => minValue = value; }

    public float MaxValue { get => maxValue; set => maxValue = value; }

    /// <summary>The value, kept within the bounds (and whole when <see cref="wholeNumbers"/> is set).</summary>
    public float Value
    {
        get => Clamp(value);
        set
        {
            float v = Clamp(value);
            if (v == this.value)
            {
                return;
            }
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shows the value: the fill's image is cropped to it and the handle placed at it along the slider's width.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (fillRect?.GetComponent<Image>() is { } fill)
        {
            fill.FillAmount = t;
        }
        if (handleRect?.RectTransform is { } handle && SceneObject.RectTransform is { } own && SceneObject.Scene is { } scene)
        {
            var (min, size) = own.GetScreenRect(scene.ScreenSize);
            handle.ScreenPosition = new System.Numerics.Vector2(min.X + size.X * t, handle.ScreenPosition.Y);
        }
    }

    protected override void LateUpdate() => UpdateVisuals();

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}
