using System.Numerics;

namespace Greyhalls.Platform.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along it; also a bar.</summary>
/// <remarks>
/// The value is kept within the range (and rounded when <see cref="WholeNumbers"/>); changing the range
/// moves it inside. Listeners run only when the stored value actually changes. Drawn as a track with
/// the filled part and, when <see cref="ShowHandle"/>, a handle; a non-interactable slider with no
/// handle serves as a health or stamina bar.
/// </remarks>
public sealed class Slider : Selectable, IDragHandler
{
    private UiEvent<float> onValueChanged;
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public Slider() => onValueChanged = new UiEvent<float>(this);

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public bool ShowHandle = true;
    public Vector4 TrackColor = new(0.17f, 0.18f, 0.16f, 0.92f);
    public Vector4 FillColor = new(0.72f, 0.69f, 0.52f, 1f);
    public Vector4 HandleColor = new(0.90f, 0.88f, 0.78f, 1f);

    public UiEvent<float> OnValueChanged => onValueChanged.Owner == this ? onValueChanged : onValueChanged = onValueChanged.CopyFor(this);

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Changes the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private void Set(float newValue, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = float.IsNaN(newValue) ? lo : Math.Clamp(newValue, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromScreenPoint(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsPressed && IsInteractable()) SetFromScreenPoint(eventData.Position);
    }

    private void SetFromScreenPoint(Vector2 p)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (p.X - r.X) / r.Width : 0f,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - p.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.YMax - p.Y) / r.Height : 0f,
            _ => r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f,
        };
        NormalizedValue = t;
    }
}
